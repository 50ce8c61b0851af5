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

    /// <summary>Every hand-out so far, in order (an object handed out twice stands in it twice).</summary>
    public IReadOnlyList<SceneObject> Instances => _instances;

    public bool HasFreeInstance => FreeInstances.Count > 0;

    public SceneObject Get() => Get(Vector3.Zero, Quaternion.Identity);
    public SceneObject Get(Vector3 position) => Get(position, Quaternion.Identity);

    /// <summary>Hands out a free copy (or a new one), activated first and then placed.</summary>
    public SceneObject Get(Vector3 position, Quaternion rotation)
    {
        var obj = FreeInstances.Count > 0 ? FreeInstances.Pop() : CurrentScene.Instantiate(GameObjectToPool);
        _instances.Add(obj);
        obj.SetActive(true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return obj;
    }

    /// <summary>Takes an object back; an object already free is ignored. An emptied "Root" group with a Die goes away.</summary>
    public void Free(SceneObject obj)
    {
        if (FreeInstances.Contains(obj)) return;
        var parent = obj.Transform.Parent;
        obj.Transform.SetParent(null, worldPositionStays: true);
        obj.SetActive(false);
        FreeInstances.Push(obj);
        if (parent != null && parent.Name.Contains("Root", StringComparison.Ordinal) && parent.ChildCount == 0)
            parent.SceneObject.GetComponent<Die>()?.Destroy();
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

    private static Scene CurrentScene => Scene.Current ?? throw new InvalidOperationException("No scene is loaded.");
}
