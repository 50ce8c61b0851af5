using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

// The kill through the plane slicer: a baked still copy of the figure is sliced instead of the figure itself.
public partial class Enemy
{
    public const float BakedCopyLifetime = 3f;

    /// <summary>
    /// Kills through the plane slicer: back to the pool, the figure baked into a still copy, the sword dropped, and the
    /// copy sliced at <paramref name="hitPoint"/> (drawn near the chest, lower for a jumping enemy, when not given).
    /// </summary>
    public void BakeAndSlice(Vector3? hitPoint = null)
    {
        var random = World.Random;
        var point = hitPoint ?? Transform.Position + new Vector3(
            random.Range(-0.1f, 0.1f),
            _enemyType == EnemyType.Jump ? random.Range(0.2f, 0.3f) : random.Range(0.4f, 0.6f),
            0f);
        PoolableObject?.Destroy();
        var skin = _skinnedMeshRenderer;
        if (skin == null) return;
        var mesh = skin.BakeMesh();
        var material = skin.GetComponent<MeshRenderer>()?.SharedMaterial ?? skin.SharedMaterial;
        skin.SceneObject.SetActive(false);
        var copy = GetGameObject(mesh, material);
        copy.Transform.SetPositionAndRotation(skin.Transform.Position, skin.Transform.Rotation);
        copy.Transform.LocalScale = skin.Transform.LossyScale;
        _sword?.Drop();
        if (GameManager.HasInstance) GameManager.Instance.Slicer?.SliceObject(copy, point);
    }

    /// <summary>A still, sliceable copy of a mesh: an uncut enemy part with a convex collider and a body, gone after 3 s.</summary>
    public SceneObject GetGameObject(Mesh mesh, Material? material)
    {
        var o = new SceneObject(Name + " (Baked)");
        o.AddComponent<SliceablePart>().SetSliceablePart(0, SliceableType.Enemy);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        var collider = o.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = true;
        o.AddComponent<Rigidbody>();
        o.Layer = Layers.Define("Sliceable");
        World.Add(o);
        if (GameManager.HasInstance)
        {
            // The copy is switched off once sliced, so its removal is timed by the game manager, not by the copy.
            var gm = GameManager.Instance;
            gm.Invoke(o.Destroy, BakedCopyLifetime);
            gm.CuttedMeshes.Add(o);
        }
        return o;
    }
}
