using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

public partial class WinState
{
    /// <summary>The primary button when a sword was won: "UPGRADE NEW SWORD", bound to <see cref="GoLoadout"/>.</summary>
    public Button? NewSwordButton;
    /// <summary>The announcement: title, name and the empty-slots note; shown only when a sword was won.</summary>
    internal SceneObject? _newSwordPanel;
    internal Text? _newSwordName;
    /// <summary>The camera and the models that show the won sword above the screen's UI; active only while shown.</summary>
    internal SceneObject? _newSwordStage;
    /// <summary>One display model per catalogue entry, in catalogue order.</summary>
    internal List<Weapon> _newSwordModels = new();

    private bool _newSword;

    /// <summary>True while the screen presents a sword won in this run.</summary>
    public bool ShowsNewSword => _newSword;

    /// <summary>The shown sword's name ("Broadsword"), or empty.</summary>
    public string NewSwordName => _newSword && _newSwordName != null ? _newSwordName.Value : "";

    /// <summary>
    /// The run won the next sword (the weapon index has advanced): the screen presents it, with its slots empty, and
    /// leads to the loadout instead of the next level.
    /// </summary>
    public void NewSwordWon()
    {
        if (!WeaponManager.HasInstance) return;
        var weapons = WeaponManager.Instance;
        int index = weapons.CurrentWeaponIndex;
        _newSword = true;
        NextLevelButton?.SceneObject.SetActive(false);
        GoLoadoutButton?.SceneObject.SetActive(false);
        _newSwordPanel?.SetActive(true);
        if (_newSwordName != null) _newSwordName.Value = weapons.Weapons[index].Name;
        _newSwordStage?.SetActive(true);
        for (int i = 0; i < _newSwordModels.Count; i++)
        {
            var model = _newSwordModels[i];
            model.SceneObject.SetActive(i == index);
            // The model shows the new sword as the loadout will: the pieces of its (empty) slots.
            if (i == index) model.ResetColors();
        }
        // The count-up may be over already: the primary button is the way on.
        if (!_counting) NewSwordButton?.SceneObject.SetActive(true);
    }

    private void HideNewSword()
    {
        _newSword = false;
        _newSwordPanel?.SetActive(false);
        _newSwordStage?.SetActive(false);
        NewSwordButton?.SceneObject.SetActive(false);
        GoLoadoutButton?.SceneObject.SetActive(true);
    }
}
