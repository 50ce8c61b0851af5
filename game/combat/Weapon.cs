using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

/// <summary>
/// A weapon model: the loadout's model of a catalogue entry, the weapon carried in a run, or the next weapon at the
/// finish. It is built from parts, each bound to a slot cell and showing the piece its saved chest calls for.
/// </summary>
public partial class Weapon : Component
{
    internal List<WeaponPart> _weaponParts = new();
    internal PoolableObject? _poolableObject;
    internal SceneObject? _swordMesh;
    internal SceneObject? _cutter;
    internal Vector3 _meshStartPos;
    internal bool _maxEnabled;
    internal List<Enemy> _enemiesOnSword = new();
    // A blade that starts at its parent's origin records (0, 0, 0), so "recorded" is kept apart from the value.
    [NonSerialized] private bool _meshStartRecorded;
    [NonSerialized] private bool _scalesTaken;

    public PoolableObject? PoolableObject => _poolableObject;
    public IReadOnlyList<WeaponPart> WeaponParts => _weaponParts;
    public IReadOnlyList<Enemy> EnemiesOnSword => _enemiesOnSword;

    protected override void Awake()
    {
        TakeScales();
        Reset();
        if (_swordMesh != null) RecordMeshStart();
    }

    protected override void OnDisable() => Reset();

    /// <summary>Back to the saved look: no full-upgrade display, the blade in place, no enemies on it, the saved pieces.</summary>
    public void Reset()
    {
        if (_maxEnabled)
        {
            for (int i = 0; i < _weaponParts.Count; i++) _weaponParts[i].HideAll();
        }
        if (_meshStartRecorded && _swordMesh != null) _swordMesh.Transform.LocalPosition = _meshStartPos;
        RemoveEnemiesOnSword();
        // The same list again: one made anew would grow again in the next run, in the frame of an impaling.
        if (_enemiesOnSword == null) _enemiesOnSword = new List<Enemy>();
        else _enemiesOnSword.Clear();
        ResetColors();
    }

    /// <summary>Every part shows the piece of its cell's saved chest, in its chest's colour.</summary>
    public void ResetColors()
    {
        TakeScales();
        for (int i = 0; i < _weaponParts.Count; i++) _weaponParts[i].Reset();
    }

    /// <summary>Shows every part at its highest piece (the next weapon at the finish) and pushes the blade back.</summary>
    public void EnableMaxLevel()
    {
        for (int i = 0; i < _weaponParts.Count; i++) _weaponParts[i].ShowLast();
        if (_swordMesh != null)
        {
            if (_meshStartRecorded) _swordMesh.Transform.LocalPosition = _meshStartPos;
            else RecordMeshStart();
            _swordMesh.Transform.Translate(new Vector3(0f, 0f, -1f), Space.Self);
        }
        _maxEnabled = true;
    }

    // Pieces are scaled by their animations, so their full scales are taken once, before anything moves them, even
    // when a caller asks for the saved look before this weapon's creation handler ran.
    private void TakeScales()
    {
        if (_scalesTaken) return;
        _scalesTaken = true;
        for (int i = 0; i < _weaponParts.Count; i++) _weaponParts[i].GetScales();
    }

    private void RecordMeshStart()
    {
        _meshStartPos = _swordMesh!.Transform.LocalPosition;
        _meshStartRecorded = true;
    }

    public void SendToPool() => _poolableObject?.Destroy();

    /// <summary>Hides the blade while the super-power trail is on.</summary>
    public void SetTrail(bool status) => _swordMesh?.SetActive(!status);

    /// <summary>Returns every impaled enemy to its pool.</summary>
    public void RemoveEnemiesOnSword()
    {
        if (_enemiesOnSword == null) return;
        var copy = _removed;
        copy.AddRange(_enemiesOnSword);
        for (int i = 0; i < copy.Count; i++)
        {
            var enemy = copy[i];
            _enemiesOnSword.Remove(enemy);
            // One destroyed while impaled has nothing left to return.
            if (enemy == null || enemy.IsDestroyed) continue;
            enemy.OffBlade();
            enemy.PoolableObject?.Destroy();
        }
        copy.Clear();
    }

    // The impaled enemies being returned (a list kept for it, so returning them makes no garbage).
    [NonSerialized] private readonly List<Enemy> _removed = new();
}
