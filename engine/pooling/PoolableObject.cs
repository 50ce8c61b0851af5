using System.Numerics;
using Trellan.Platform;

namespace TrellanEngine.Scripts.Pooling;

/// <summary>Lets a pooled object return itself to its pool, optionally after a lifetime.</summary>
public class PoolableObject : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public PoolableObject()
    {
        _destroy = Destroy;
    }

    public float LifeTime;
    public string PoolName = "";
    private ObjectPool? _objectPool;
    private Vector3 _size;

    /// <summary>
    /// The group ("Root" with a <see cref="Die"/>) the object was laid out in. It may leave the group before it is
    /// freed (an enemy impaled on the blade hangs on the weapon); freeing it still lets an emptied group go.
    /// </summary>
    public Transform? Group { get; set; }

    /// <summary>The object's extent, measured from its collider or renderer bounds on each activation.</summary>
    public Vector3 Size { get => _size; set => _size = value; }

    protected override void Start()
    {
        _objectPool = LevelManager.Instance.GetOrAddPool(SceneObject, PoolName);
    }

    protected override void OnEnable()
    {
        if (BoundsProbe.TryGetWorldBounds(SceneObject, out var bounds)) _size = bounds.Extents * 2f;
        if (LifeTime > 0f) Invoke(_destroy, LifeTime);
    }

    protected override void OnDisable() => CancelInvoke();

    private readonly Action _destroy;

    /// <summary>Returns the object to its pool; before the pool is known nothing happens.</summary>
    public virtual void Destroy() => _objectPool?.Free(SceneObject);
}
