using System.Numerics;
using Trellan.Platform;

namespace TrellanEngine.Scripts.Pooling;

/// <summary>
/// Copies of one source object, handed out and taken back instead of created and destroyed. A pool never
/// destroys what it holds: freed copies are detached, deactivated and kept for the next request.
/// </summary>
public class ObjectPool
{
    public Stack<SceneObject> FreeInstances;
    public SceneObject GameObjectToPool;
    private readonly List<SceneObject> _instances = new();
    private readonly HashSet<SceneObject> _handedOut = new(ReferenceEqualityComparer.Instance);

    public ObjectPool(SceneObject gameObjectToPool, int initialSize)
    {
        GameObjectToPool = gameObjectToPool;
        initialSize = Math.Max(0, initialSize);
        FreeInstances = new Stack<SceneObject>(initialSize);
        for (int i = 0; i < initialSize; i++)
        {
            // Made inactive: a spare copy does nothing (its handlers run when it is first handed out), so whether a
            // pool was made before a run or during it changes nothing in the run.
            FreeInstances.Push(CurrentScene.InstantiateInactive(GameObjectToPool));
        }
    }

    /// <summary>
    /// Every object handed out so far, once each, in the order of its first hand-out (what <see cref="FreeAll"/>
    /// frees). Recording each hand-out again would grow the list, and the memory it holds, for as long as the
    /// program runs, while freeing the same objects.
    /// </summary>
    public IReadOnlyList<SceneObject> Instances => _instances;

    public bool HasFreeInstance => FreeInstances.Count > 0;

    public SceneObject Get() => Get(Vector3.Zero, Quaternion.Identity);
    public SceneObject Get(Vector3 position) => Get(position, Quaternion.Identity);

    /// <summary>Hands out a free copy (or a new one), activated first and then placed.</summary>
    public SceneObject Get(Vector3 position, Quaternion rotation)
    {
        var obj = FreeInstances.Count > 0 ? FreeInstances.Pop() : CurrentScene.Instantiate(GameObjectToPool);
        if (_handedOut.Add(obj)) _instances.Add(obj);
        obj.SetActive(true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return obj;
    }

    /// <summary>
    /// Takes an object back; an object already free is ignored. An emptied "Root" group with a Die goes away: the
    /// object's parent, or the group it was laid out in when it has left it since (an impaled or flung enemy).
    /// </summary>
    public void Free(SceneObject obj)
    {
        if (FreeInstances.Contains(obj)) return;
        var parent = obj.Transform.Parent;
        var poolable = obj.GetComponent<PoolableObject>();
        var group = poolable?.Group;
        if (poolable != null) poolable.Group = null;
        obj.Transform.SetParent(null, worldPositionStays: true);
        obj.SetActive(false);
        FreeInstances.Push(obj);
        GoIfEmptyGroup(parent);
        if (group != parent) GoIfEmptyGroup(group);
    }

    private static void GoIfEmptyGroup(Transform? group)
    {
        if (group == null || group.SceneObject.IsDestroyed) return;
        if (group.Name.Contains("Root", StringComparison.Ordinal) && group.ChildCount == 0)
            group.SceneObject.GetComponent<Die>()?.Destroy();
    }

    /// <summary>Frees every object ever handed out (free ones are skipped).</summary>
    public void FreeAll()
    {
        for (int i = 0; i < _instances.Count; i++) Free(_instances[i]);
    }

    /// <summary>Makes copies until at least <paramref name="count"/> are free (copies made ahead of need, as construction makes them).</summary>
    public void Reserve(int count)
    {
        while (FreeInstances.Count < count) FreeInstances.Push(CurrentScene.InstantiateInactive(GameObjectToPool));
    }

    /// <summary>
    /// Shows each free copy once and puts it away again, so that what a copy builds when it first comes up (its
    /// caches, its drawn meshes, its physics) is built now, while the game loads, and not when a run first hands it out.
    /// </summary>
    public void Warm()
    {
        foreach (var copy in FreeInstances)
        {
            if (copy.ActiveSelf) continue;
            copy.SetActive(true);
            copy.SetActive(false);
        }
        KeepMeshesReady();
    }

    /// <summary>
    /// Has the renderer make the copies of the meshes this pool's objects draw now, and keep them while the pool's
    /// source lives: the first road of a kind or the finish coming into view then uploads nothing, nor does one
    /// seen again after a long while. (A posed figure lists its own copies; a mesh listed twice stays listed once.)
    /// </summary>
    private void KeepMeshesReady()
    {
        var registry = RenderRegistry.Of(CurrentScene);
        foreach (var r in GameObjectToPool.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is { VertexCount: > 0 } mesh) registry.KeepReady(GameObjectToPool, mesh);
            if (r.LodMesh is { VertexCount: > 0 } lod) registry.KeepReady(GameObjectToPool, lod);
        }
    }

    private static Scene CurrentScene => Scene.Current ?? throw new InvalidOperationException("No scene is loaded.");
}
