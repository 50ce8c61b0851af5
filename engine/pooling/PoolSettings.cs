using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

namespace TrellanEngine.Scripts.Spawner;

/// <summary>What a spawner spawns and whether its pool may grow.</summary>
[Serializable]
public class PoolSettings
{
    public SceneObject? GameObjectToPool;
    public int InitialSize = 1;
    public bool PoolCanExpand = true;
    [NonSerialized] private ObjectPool? _pool;

    public ObjectPool? Pool => _pool;

    public void Init()
    {
        if (GameObjectToPool != null && _pool == null)
            _pool = LevelManager.Instance.GetOrAddPool(GameObjectToPool);
    }

    /// <summary>A copy at the origin, or null when the pool is empty and may not grow.</summary>
    public SceneObject? GetFromPool()
    {
        if (_pool == null) Init();
        if (_pool == null) return null;
        return _pool.HasFreeInstance || PoolCanExpand ? _pool.Get() : null;
    }
}
