using Trellan.Platform;

/// <summary>Breaks an armour piece apart (or lets it fall whole) with an explosion from the piece's own centre.</summary>
public class ShatterHelper : Component
{
    internal MeshRenderer? _meshRenderer;
    internal Rigidbody? _mainRigidBody;
    internal SceneObject? _fragmentContainer;
    internal List<Rigidbody> _rigidbodies = new();
    internal float _explosionForce = 300f;
    internal float _explosionRadius = 2f;
    internal bool _ignoreFragments;

    public IReadOnlyList<Rigidbody> FragmentBodies => _rigidbodies;
    public Rigidbody? MainRigidBody => _mainRigidBody;
    public SceneObject? FragmentContainer => _fragmentContainer;

    /// <summary>Whole again: the piece drawn, the fragments hidden, the body held.</summary>
    public void Reset()
    {
        if (_meshRenderer != null) _meshRenderer.Enabled = true;
        _fragmentContainer?.SetActive(false);
        if (_mainRigidBody != null) _mainRigidBody.IsKinematic = true;
    }

    /// <summary>
    /// Pushes the piece (or, breaking, each fragment) away from the piece's own position; the hit position does not
    /// move the centre.
    /// </summary>
    public void Shatter(System.Numerics.Vector3 hitPosition)
    {
        _ = hitPosition;
        var center = Transform.Position;
        if (_ignoreFragments)
        {
            if (_mainRigidBody == null) return;
            _mainRigidBody.IsKinematic = false;
            _mainRigidBody.AddExplosionForce(_explosionForce, center, _explosionRadius);
            return;
        }
        if (_meshRenderer != null) _meshRenderer.Enabled = false;
        _fragmentContainer?.SetActive(true);
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].AddExplosionForce(_explosionForce, center, _explosionRadius);
    }
}
