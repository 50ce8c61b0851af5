using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Tools;

/// <summary>
/// The weapon catalogue and the index of the player's weapon in it. The index only grows: winning the finish
/// weapon moves to the next entry and brings the old slots' chests back onto the grid.
/// </summary>
public class WeaponManager : PersistentSingleton<WeaponManager>
{
    /// <summary>The last index <see cref="GetNewWeapon"/> reaches; the entry after it is only ever shown at a finish.</summary>
    public const int LastUnlockableIndex = 3;

    internal List<WeaponData> _weapons = new();
    internal int _currentWeaponIndex;
    internal bool _dataLoaded;

    public int CurrentWeaponIndex => _currentWeaponIndex;
    public IReadOnlyList<WeaponData> Weapons => _weapons;
    public WeaponData _currentWeaponData => _weapons[_currentWeaponIndex];
    public Weapon? _currentWeapon => _currentWeaponData.Prefab;
    public List<Slot> CurrentSlots => _currentWeaponData.Slots;
    public Weapon? UIWeapon => _currentWeaponData.UIWeapon;

    /// <summary>The slots of the previous entry; an empty list for the first.</summary>
    public List<Slot> PrevSlots => _currentWeaponIndex < 1 ? new List<Slot>() : _weapons[_currentWeaponIndex - 1].Slots;

    protected override void Start() => LoadData();

    /// <summary>Reads the saved weapon index, once.</summary>
    public void LoadData()
    {
        if (_dataLoaded) return;
        var data = DataManager.Instance;
        data.LoadData();
        _currentWeaponIndex = data.WeaponIndex;
        _dataLoaded = true;
        PrepareWeaponPools();
    }

    /// <summary>
    /// Copies made at load of the runner's weapon and of the one the finish shows: its stand and its gun each hold one,
    /// from the finish's first activation (when its pool makes it) until the run stops, and as many again while it is
    /// laid at the end of a run.
    /// </summary>
    public const int RunnerWeaponCopies = 2, FinishWeaponCopies = 6;

    // Made while the game loads, so that neither the run's start nor its finish makes a weapon.
    private void PrepareWeaponPools()
    {
        if (!LevelManager.HasInstance || _weapons.Count == 0) return;
        var levels = LevelManager.Instance;
        int index = Math.Clamp(_currentWeaponIndex, 0, _weapons.Count - 1);
        if (_weapons[index].Prefab is { } current) levels.GetOrAddPool(current.SceneObject, null, RunnerWeaponCopies);
        if (index + 1 < _weapons.Count && _weapons[index + 1].Prefab is { } next) levels.GetOrAddPool(next.SceneObject, null, FinishWeaponCopies);
    }

    /// <summary>Shows the current entry's slot panel alone and brings its model up to date.</summary>
    public void ActivateCurrentSlot()
    {
        LoadData();
        for (int i = 0; i < _weapons.Count; i++) PanelOf(_weapons[i])?.SetActive(false);
        PanelOf(_currentWeaponData)?.SetActive(true);
        UIWeapon?.ResetColors();
    }

    /// <summary>An instance of the current weapon from its pool.</summary>
    public Weapon? GetWeapon() => Take(_currentWeaponData.Prefab);

    /// <summary>An instance of the next weapon, shown at the finish; null when the catalogue has no next entry.</summary>
    public Weapon? GetFinishWeapon() =>
        _currentWeaponIndex + 1 < _weapons.Count ? Take(_weapons[_currentWeaponIndex + 1].Prefab) : null;

    /// <summary>Moves to the next weapon (never beyond <see cref="LastUnlockableIndex"/>), saves it and transfers the old slots' chests.</summary>
    public void GetNewWeapon()
    {
        if (_currentWeaponIndex >= LastUnlockableIndex) return;
        _currentWeaponIndex++;
        var data = DataManager.Instance;
        data.WeaponIndex = _currentWeaponIndex;
        data.SaveData();
        GameManager.Instance.ChestController?.TransferChests();
    }

    private static Trellan.Platform.SceneObject? PanelOf(WeaponData entry) =>
        entry.Slots.Count > 0 ? entry.Slots[0].Transform.Parent?.SceneObject : null;

    private static Weapon? Take(Weapon? prefab)
    {
        if (prefab == null) return null;
        return LevelManager.Instance.GetOrAddPool(prefab.SceneObject).Get().GetComponent<Weapon>();
    }
}
