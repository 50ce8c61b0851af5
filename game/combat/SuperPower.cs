using System.Collections;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>
/// Kills fill a meter; a full meter lights the button. Pressing it slows the world to a twentieth of its speed
/// while the finger draws a line that marks enemies in the order it touches them; then the hero strikes them one
/// after another under a night sky. The super power owns the global time scale while it runs.
/// </summary>
public partial class SuperPower : Component
{
    /// <summary>Preference set to 1 once the tutorial has been shown.</summary>
    public const string PpkTutorial = "Tutorial_Superpower";
    public const float SlowTimeScale = 0.05f;

    internal Slider? _slider;
    internal float _maxKillCount = 10f;
    internal float _currentKillCount;
    private Tween _fillTween;
    internal Button? _button;
    internal LineDraw? _lineDraw;
    internal int _time = 3;
    public bool triggeredOnce;
    internal List<SceneObject> _disableUI = new();
    internal SceneObject? _flame;
    internal Image? _bg;
    internal SceneObject? _hand;
    internal SceneObject? _drawLinrText;
    internal Text? _timeText;
    public float KillTime = 0.3f;
    internal LayerMask _sliceableLayer;
    internal Light? _mainLight;
    public bool SuperPowerActivated;
    internal List<Enemy> _sliceables = new();
    internal Camera? _mainCamera;
    internal SceneObject? _startParticle;
    internal CanvasGroup? _moon;
    public SceneObject? heroFigure;
    public Vector3 heroFigureStartPos;
    internal bool _firstTime;

    private Tween _bgTween;
    private Sequence? _countdown;
    private int _activationFrame = -1;
    private float _timeScale = 1f;
    private readonly List<RaycastHit> _hits = new();
    // Marked enemies seen back in their pool or destroyed since they were marked: the strike passes them over.
    private readonly HashSet<Enemy> _goneTargets = new();
    private Action? _setButtonStatus;
    // Real seconds the super power has run, not counting pauses: its countdown and the strike wait on this clock.
    private float _clock;
    private PauseMenu? _pauseMenu;

    /// <summary>The meter's fill: kills counted over the kills a full meter needs on this level (may exceed 1).</summary>
    public float _fillAmount => _currentKillCount / KillsForFullMeter;

    /// <summary>What one kill adds to the kill count: 1, times the fire rate the run's FireRate gates set.</summary>
    public static float KillStep =>
        GameManager.HasInstance && GameManager.Instance.Player is { } player ? player.FireRateMultiplier : 1f;

    /// <summary>20 on level 1, 4 on level 2 until the first use, then the scene's count.</summary>
    public float KillsForFullMeter
    {
        get
        {
            int level = DataManager.Instance.Level;
            if (level < 2) return 20f;
            if (level == 2 && !triggeredOnce) return 4f;
            return _maxKillCount;
        }
    }

    /// <summary>The global time scale the super power asks for now: 0 in the tutorial pause, 0.05 while drawing and
    /// during the beams, else 1. A pause overlay resumes to this value.</summary>
    public float TimeScale => _timeScale;

    /// <summary>True while the game is paused: the drawing, the marking, the countdown and the strike wait.</summary>
    public bool IsHeld
    {
        get
        {
            if (!_pauseMenu.IsAlive() || !_pauseMenu!.IsActiveAndEnabled) _pauseMenu = World.FindFirstActive<PauseMenu>();
            return _pauseMenu != null && _pauseMenu.IsPaused;
        }
    }

    /// <summary>A wait of <paramref name="seconds"/> of real time that stands still while the game is paused.</summary>
    public WaitInstruction WaitRealtime(float seconds)
    {
        float until = _clock + seconds;
        return new WaitUntil(() => _clock >= until);
    }

    /// <summary>The enemies marked so far, in marking order.</summary>
    public IReadOnlyList<Enemy> Sliceables => _sliceables;

    /// <summary>True in the tutorial between the full meter and the press that starts the drawing time.</summary>
    public bool FirstTime => _firstTime;

    private Action SetButtonStatusAction => _setButtonStatus ??= SetButtonStatus;
    private PreferencesStore Prefs => World.Services.Prefs;

    protected override void Awake()
    {
        if (heroFigure != null) heroFigureStartPos = heroFigure.Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (!SuperPowerActivated && !_firstTime) return;
        if (RunHasEnded())
        {
            EndSuperPower();
            return;
        }
        if (IsHeld) return;
        _clock += Time.UnscaledDeltaTime;
        if (SuperPowerActivated) NoteGoneTargets();
        if (_lineDraw != null && _lineDraw.SceneObject.ActiveInHierarchy) DetectSliceable();
        // Only a press after the activating click counts: the click's own press came before the activation.
        if (_firstTime && SuperPowerActivated && Input.PointerPressed && Time.FrameCount > _activationFrame) StartDrawingTime();
    }

    /// <summary>One kill towards the meter, as much of it as the run's fire rate counts; kills of the strike itself do not count.</summary>
    public void Increase()
    {
        if (SuperPowerActivated) return;
        _fillTween.Kill();
        float step = KillStep;
        _currentKillCount += step;
        PopKillStep(step);
        if (_slider == null)
        {
            SetButtonStatus();
            return;
        }
        _fillTween = _slider.ValueTo(1f - _fillAmount, 1f).OnComplete(SetButtonStatusAction);
    }

    /// <summary>Empty meter and normal speed; a super power still under way ends first.</summary>
    public void ResetSuperPower()
    {
        EndSuperPower();
        _fillTween.Kill();
        _currentKillCount = 0f;
        if (_slider != null) _slider.Value = 1f;
        SetButtonStatus();
        _flame?.SetActive(false);
        _hand?.SetActive(false);
        ApplyTimeScale(1f);
    }

    /// <summary>The button and the flame follow the fill; the first full meter in a run ever starts the tutorial.</summary>
    public void SetButtonStatus()
    {
        bool full = _fillAmount >= 1f;
        if (_button != null) _button.Interactable = full;
        _flame?.SetActive(full);
        ShowReady(full);
        if (!full || Prefs.GetInt(PpkTutorial, 0) != 0) return;
        // A meter that fills up after the run has ended keeps the tutorial for the next run.
        if (!GameManager.Instance.IsGameInProgress()) return;
        ApplyTimeScale(0f);
        _hand?.SetActive(true);
        FadeBackground(0.5f);
        _firstTime = true;
        Prefs.SetInt(PpkTutorial, 1);
        Prefs.Save();
    }

    /// <summary>Shows (true) or hides the run's interface; the drawing prompt gets the opposite state.</summary>
    public void SetUIStatus(bool status)
    {
        for (int i = 0; i < _disableUI.Count; i++) _disableUI[i]?.SetActive(status);
        _drawLinrText?.SetActive(!status);
    }

    /// <summary>Bound to the super-power button.</summary>
    public void ActivateSuperPower()
    {
        if (SuperPowerActivated) return;
        var player = GameManager.Instance.Player;
        player?.SwordInHand?.RemoveEnemiesOnSword();
        triggeredOnce = true;
        _sliceables = new List<Enemy>();
        _goneTargets.Clear();
        if (_firstTime)
        {
            // The tutorial keeps the world stopped until the next press starts the drawing time.
            if (_timeText != null) _timeText.Value = _time + "s";
            _activationFrame = Time.FrameCount;
        }
        else
        {
            StartCountdown();
        }
        _lineDraw?.SceneObject.SetActive(true);
        if (_button != null) _button.Interactable = false;
        _currentKillCount = 0f;
        player?.SetMovement(false);
        SetUIStatus(false);
        FadeBackground(0f);
        _hand?.SetActive(false);
        _fillTween.Kill();
        if (_slider != null) _fillTween = _slider.ValueTo(1f, 1f).SetUpdate(true);
        SuperPowerActivated = true;
        NightFalls();
        if (LevelManager.HasInstance) LevelManager.Instance.SetLightForEnemies(true);
        ShowMoon();
    }

    /// <summary>The end of the strike: daylight, the enemies' lights off, the moon gone, the interface back.</summary>
    public void DeactivateSuperPower()
    {
        SuperPowerActivated = false;
        DayReturns();
        if (LevelManager.HasInstance) LevelManager.Instance.SetLightForEnemies(false);
        _startParticle?.SetActive(false);
        HideMoon();
        SetUIStatus(true);
    }

    /// <summary>The drawing time: "3s", "2s", "1s", "0s" a second apart; drawing stops at "0s", marking a second later.</summary>
    public IEnumerator TimeScaleCoroutine()
    {
        int t = _time;
        int i = 0;
        while (true)
        {
            bool last = i >= _time;
            if (last && _lineDraw != null) _lineDraw.DisableDrawing = true;
            if (_timeText != null) _timeText.Value = t + "s";
            yield return WaitRealtime(1f);
            if (last) break;
            t--;
            i++;
        }
        _countdown = null;
        _drawLinrText?.SetActive(false);
        _fillTween.Kill();
        if (_slider != null) _fillTween = _slider.ValueTo(1f - _fillAmount, 1f).SetUpdate(true).OnComplete(SetButtonStatusAction);
        _lineDraw?.SceneObject.SetActive(false);
        _startParticle?.SetActive(true);
        GameManager.Instance.Player?.SuperPower(_sliceables);
    }

    /// <summary>Marks the enemies under the finger, each once, in the order they are first touched.</summary>
    public void DetectSliceable()
    {
        if (!Input.PointerHeld) return;
        var camera = ActiveCamera();
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        World.Physics.RaycastAll(ray, float.PositiveInfinity, _sliceableLayer, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var enemy = _hits[i].Collider.GetComponentInParent<Enemy>();
            if (enemy != null && !_sliceables.Contains(enemy)) _sliceables.Add(enemy);
        }
        _hits.Clear();
    }

    /// <summary>False for a marked enemy that went back to its pool or was destroyed since it was marked.</summary>
    public bool IsTargetValid(Enemy enemy) =>
        enemy.IsAlive() && enemy.SceneObject.ActiveInHierarchy && !_goneTargets.Contains(enemy);

    /// <summary>Sets the global time scale on the super power's behalf.</summary>
    public void ApplyTimeScale(float scale)
    {
        _timeScale = scale;
        World.Time.TimeScale = scale;
    }

    private void StartDrawingTime()
    {
        _firstTime = false;
        StartCountdown();
    }

    private void StartCountdown()
    {
        ApplyTimeScale(SlowTimeScale);
        if (_countdown != null) StopSequence(_countdown);
        _countdown = StartSequence(TimeScaleCoroutine());
    }

    private void NoteGoneTargets()
    {
        for (int i = 0; i < _sliceables.Count; i++)
        {
            var enemy = _sliceables[i];
            if (!enemy.IsAlive() || !enemy.SceneObject.ActiveInHierarchy) _goneTargets.Add(enemy);
        }
    }

    private void FadeBackground(float alpha)
    {
        if (_bg == null) return;
        _bgTween.Kill();
        _bgTween = _bg.FadeTo(alpha, 0.5f).SetUpdate(true);
    }

    private static bool RunHasEnded()
    {
        if (!GameManager.HasInstance) return false;
        var state = GameManager.Instance.CurrentState?.GetName();
        return state is GameStateName.Win or GameStateName.GameOver or GameStateName.Loadout;
    }

    private Camera? ActiveCamera()
    {
        if (_mainCamera.IsAlive() && _mainCamera!.IsActiveAndEnabled) return _mainCamera;
        return Camera.GetMain(World);
    }
}
