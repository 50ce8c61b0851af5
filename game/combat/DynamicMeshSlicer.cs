using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;

/// <summary>
/// The game's mesh cutter: cuts killed enemies (with their slice limits, blood and meter step) and money tanks
/// along a cutter transform's plane, then pushes the pieces away, puts them on the "Sliceable" layer and sees
/// them removed: enemy pieces shrink away after 10 s, the others are kept in <see cref="GameManager.CuttedMeshes"/>
/// until the run stops. Removed pieces go back to the cutter, which fills them anew for later cuts.
/// </summary>
public class DynamicMeshSlicer : MeshCutter
{
    public float _explosionForce;
    public float _explosionRadius;
    public int _enemySliceLimit = 1;
    public int _moneyTankSliceLimit = 1;
    /// <summary>The enemy of the most recent enemy cut.</summary>
    [NonSerialized] internal Enemy? _enemy;

    public const float PieceLifetime = 10f;
    public const float ShrinkDuration = 0.5f;

    /// <summary>Cuts a killed enemy along <paramref name="cutterTransform"/> unless its slice count is at its limit.</summary>
    public void Cut(Transform cutterTransform, Enemy enemy)
    {
        if (!enemy.IsAlive()) return;
        _enemy = enemy;
        var part = enemy.GetComponent<SliceablePart>();
        int count = part?.SlicedCount ?? 0;
        var type = part?.SliceableType ?? SliceableType.Enemy;
        if (count >= LimitOf(type)) return;
        if (type == SliceableType.Enemy)
        {
            var box = cutterTransform.Parent?.SceneObject.GetComponent<BoxCollider>();
            if (box != null) SlicingLinks.SpawnBlood(box.ClosestPoint(enemy.Transform.Position), cutterTransform.Rotation);
            if (count == 0) SlicingLinks.IncreaseSuperPower();
        }
        Request(cutterTransform, enemy.GetComponentInChildren<MeshTarget>(includeInactive: true), enemy);
    }

    /// <summary>Cuts any target along the plane through <paramref name="cutterTransform"/> facing its up axis (no limit).</summary>
    public void Cut(Transform cutterTransform, MeshTarget? meshTarget) => Request(cutterTransform, meshTarget, null);

    /// <summary>Cuts a target along this slicer's own plane.</summary>
    public void Cut(MeshTarget meshTarget) => Cut(Transform, meshTarget);

    /// <summary>Cuts every target on the active objects of the scene, each along this slicer's own plane.</summary>
    public void Cut()
    {
        var targets = new List<MeshTarget>();
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy) targets.AddRange(roots[i].GetComponentsInChildren<MeshTarget>());
        foreach (var target in targets) Cut(target);
    }

    private int LimitOf(SliceableType type) => type == SliceableType.Enemy ? _enemySliceLimit : _moneyTankSliceLimit;

    // The enemy rides with its own request: a callback that comes later (background cutting) or a money tank's
    // cut after an enemy's must not treat its pieces as those of whichever enemy was cut last.
    private void Request(Transform cutterTransform, MeshTarget? target, Enemy? enemy) =>
        Cut(new CutRequest(target, cutterTransform.Position, cutterTransform.Up, Created: _onCreated ??= OnCreated, UserData: enemy));

    [NonSerialized] private Action<CutInfo, CreationData>? _onCreated;

    /// <summary>The created-pieces callback of every cut this slicer asks for.</summary>
    public void OnCreated(CutInfo info, CreationData cData)
    {
        Separate(cData);
        var enemy = info.UserData as Enemy;
        var enemyPart = enemy?.GetComponent<SliceablePart>();
        var player = SlicingLinks.PlayerPosition();
        int layer = SlicingLinks.SliceableLayer;
        foreach (var piece in cData.CreatedObjects)
        {
            if (!piece.IsAlive()) continue;
            if (enemy != null)
                piece.AddComponent<SliceablePart>().SetSliceablePart((enemyPart?.SlicedCount ?? 0) + 1, enemyPart?.SliceableType ?? SliceableType.Enemy);
            var body = piece.GetComponent<Rigidbody>();
            if (body == null && piece.GetComponent<Ragdoll>() is { } ragdoll)
            {
                foreach (var bone in ragdoll.RigidBodies)
                    if (bone.IsAlive()) Explode(bone!, player);
            }
            if (body != null)
            {
                if (enemy != null) Explode(body, player);
                else if (!body.IsKinematic) Lift(body);
            }
            piece.Layer = layer;
            if (enemy != null) DestroyMesh(piece);
            else GameManager.Instance.CuttedMeshes.Add(piece);
        }
        if (enemy.IsAlive()) enemy!.GetComponent<PoolableObject>()?.Destroy();
    }

    private void Explode(Rigidbody body, Vector3? player)
    {
        if (player is { } centre) body.AddExplosionForce(_explosionForce, centre, _explosionRadius);
    }

    private void Lift(Rigidbody body)
    {
        var up = MathX.SafeNormalize(body.Transform.Up);
        float r1 = World.Random.Range(-3f, 3f);
        float r2 = World.Random.Range(0f, 2f);
        body.AddForce(new Vector3(r1 + 6f * up.X, 6f * up.Y, 6f * up.Z + r2), ForceMode.Impulse);
    }

    /// <summary>
    /// Removes an enemy piece: 10 s of real time, then it shrinks to nothing and goes back to the cutter (an object
    /// that is not the cutter's piece is destroyed). A piece given back meanwhile, and handed out again, is left be.
    /// </summary>
    public void DestroyMesh(SceneObject go) => _leaving.Add(new Leaving(go, LifeOf(go), Time.UnscaledTimeSinceStart + PieceLifetime, default));

    /// <summary>A piece on its way out: it waits until <see cref="ShrinkAt"/> (real time), then shrinks by <see cref="Shrink"/>.</summary>
    private readonly record struct Leaving(SceneObject Piece, int Life, float ShrinkAt, Tween Shrink);

    // Kept as values in a list that grows only to the most pieces out at once, so removing pieces makes no garbage.
    [NonSerialized] private readonly List<Leaving> _leaving = new();

    protected override void Update()
    {
        base.Update();
        float now = Time.UnscaledTimeSinceStart;
        for (int i = _leaving.Count - 1; i >= 0; i--)
        {
            var piece = _leaving[i];
            if (!Holds(piece.Piece, piece.Life)) { _leaving.RemoveAt(i); continue; }
            if (!float.IsPositiveInfinity(piece.ShrinkAt))
            {
                if (now + 1e-5f < piece.ShrinkAt) continue;
                // Due: it shrinks, then goes back once the shrink is over.
                _leaving[i] = piece with { ShrinkAt = float.PositiveInfinity, Shrink = piece.Piece.Transform.ScaleTo(0f, ShrinkDuration) };
                continue;
            }
            if (piece.Shrink.IsActive) continue;
            _leaving.RemoveAt(i);
            Remove(piece.Piece, piece.Life);
        }
    }

    private bool Holds(SceneObject go, int life) => go.IsAlive() && LifeOf(go) == life && (life == 0 || IsPieceInUse(go));

    private void Remove(SceneObject go, int life)
    {
        if (!Holds(go, life)) return;
        if (!Release(go)) go.Destroy();
    }
}
