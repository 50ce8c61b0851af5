using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>
/// The home screen: level, coins, the sound and haptics toggles, infinite mode and the start button, with the
/// merge area behind it. A run can start only once the publisher SDK has reported ready.
/// </summary>
public partial class LoadoutState : GameManager.GameState
{
    public Text? LevelText;
    public Text? EndlessModeText;
    internal List<string> _imageList = new();
    public SceneObject? StartZone;
    public Text? StartText;
    public Button? StartButton;
    public string PlayText = "Tap to Start";
    public Image? SoundButton;
    public Image? HapticButton;
    internal bool _isInfinite;
    internal Text? _moneyText;
    internal SceneObject? _mergeArea;
    internal Canvas? _allUI;
    internal bool _superReady;
    /// <summary>The infinite-mode button's on and off looks.</summary>
    internal ToggleLook? _infiniteLook;

    public bool IsInfinite => _isInfinite;
    public bool SuperReady => _superReady;

    protected override void Awake()
    {
        World.Services.Publisher.Initialize(OnHalvoraReady);
    }

    private void OnHalvoraReady() => _superReady = true;

    public override string GetName() => GameStateName.Loadout;

    public override void Enter(GameManager.GameState? from)
    {
        manager?.StopGame();
        var prefs = World.Services.Prefs;
        SetToggleLook(SoundButton, SoundManager.IsStoredOn(prefs, SoundManager.PpkSound));
        SetToggleLook(HapticButton, SoundManager.IsStoredOn(prefs, SoundManager.PpkHaptics));
        SceneObject.SetActive(true);
        if (_moneyText != null) _moneyText.Value = DataManager.Instance.Coins.ToString();
        manager?.Player?.ResetGun();
        manager?.CameraManager?.SetMergeCamera(true);
        _mergeArea?.SetActive(true);
        // The merge camera covers the whole screen: the last run's theme would only be drawn underneath it.
        DisableThemes();
        LevelManager.Instance.ResetFinish();
        LoadLevel();
    }

    public override void Exit(GameManager.GameState to)
    {
        SceneObject.SetActive(false);
        ScoreManager.Instance.SetCoinText();
    }

    public override void Tick() { }

    /// <summary>Bound to the start button: enters the run and shows the theme of the level.</summary>
    public void StartGame()
    {
        if (!_superReady || manager == null) return;
        _loadoutHints?.Seen();
        manager.SwitchState(GameStateName.GameInProgress);
        manager.CameraManager?.SetMergeCamera(false);
        _mergeArea?.SetActive(false);
        DisableThemes();
        var themes = manager.ThemeDataList;
        if (themes.Count > 0)
        {
            var theme = themes[ThemeIndex(DataManager.Instance.Level, themes.Count)];
            if (_allUI != null && theme.Camera?.GetComponent<Camera>() is { } camera) _allUI.WorldCamera = camera;
            theme.Enable();
        }
        manager.Player?.ResetWeaponColors();
    }

    /// <summary>Five levels a theme, starting over after the last.</summary>
    public static int ThemeIndex(int level, int themeCount) => (level - 1) / 5 % themeCount;

    public void LoadLevel()
    {
        if (StartText != null) StartText.Value = "Loading...";
        if (StartButton != null) StartButton.Interactable = false;
        DataManager.Instance.LoadData();
        if (LevelText != null) LevelText.Value = "LEVEL " + DataManager.Instance.Level;
        if (StartText != null) StartText.Value = PlayText;
        if (StartButton != null) StartButton.Interactable = true;
    }

    public void ToggleSound()
    {
        if (SoundButton == null) return;
        bool on = SoundButton.Color.A == 0.5f;
        SetToggleLook(SoundButton, on);
        SoundManager.Instance.SetSoundOn(on);
    }

    public void ToggleHaptics()
    {
        if (HapticButton == null) return;
        bool on = HapticButton.Color.A == 0.5f;
        SetToggleLook(HapticButton, on);
        SoundManager.Instance.SetHapticsOn(on);
    }

    /// <summary>Bound to the infinite-mode button.</summary>
    public void InfiniteMode()
    {
        _isInfinite = !_isInfinite;
        LevelManager.Instance.SetInfinite(_isInfinite);
        RefreshInfiniteButton();
    }

    public void RefreshInfiniteButton()
    {
        LevelText?.SceneObject.SetActive(!_isInfinite);
        _infiniteLook?.Show(_isInfinite);
    }

    private void DisableThemes()
    {
        if (manager == null) return;
        var themes = manager.ThemeDataList;
        for (int i = 0; i < themes.Count; i++) themes[i].Disable();
    }

    private static void SetToggleLook(Image? picture, bool on)
    {
        if (picture == null) return;
        picture.Color = new Color(1f, 1f, 1f, on ? 1f : 0.5f);
        // The alpha carries the setting; the icon says it plainly (a crossed-out speaker or phone when off).
        picture.GetComponent<ToggleLook>()?.Show(on, keepAlpha: true);
    }
}
