using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>
/// The pause of a run: Escape or the window losing focus stops the run under a dimmed overlay (time scale 0, the
/// state left as it is) and writes the save; Escape again or Resume carries on at the time scale the run had (the
/// super power's slow motion included). On the end screens Escape goes back to the loadout.
/// </summary>
public class PauseMenu : Component, IApplicationListener
{
    public Key PauseKey = Key.Escape;
    /// <summary>The overlay: dim, "PAUSED", and the Resume, Back to loadout and Quit buttons.</summary>
    internal SceneObject? _overlay;

    private bool _paused;
    private float _timeScaleBefore = 1f;

    public bool IsPaused => _paused;

    protected override void Update()
    {
        if (!GameManager.HasInstance) return;
        var manager = GameManager.Instance;
        var state = manager.CurrentState?.GetName();
        if (_paused)
        {
            // A time scale set while paused (a real-time sequence ending its slow motion) is the one to come back to.
            if (Time.TimeScale != 0f)
            {
                _timeScaleBefore = Time.TimeScale;
                Time.TimeScale = 0f;
            }
            if (state != GameStateName.GameInProgress) Resume();
            else if (Input.GetKeyDown(PauseKey)) Resume();
            return;
        }
        if (!Input.GetKeyDown(PauseKey) || state == null || state == GameStateName.Loadout) return;
        if (state == GameStateName.GameInProgress) Pause();
        else manager.SwitchState(GameStateName.Loadout);
    }

    /// <summary>Pauses the run (only in a run) and writes the save.</summary>
    public void Pause() => Pause(save: true);

    /// <summary>Bound to the Resume button.</summary>
    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Time.TimeScale = _timeScaleBefore;
        _overlay?.SetActive(false);
    }

    /// <summary>Bound to the Back to loadout button: leaves the run for the loadout screen.</summary>
    public void BackToLoadout()
    {
        Resume();
        if (GameManager.HasInstance) GameManager.Instance.SwitchState(GameStateName.Loadout);
    }

    /// <summary>Bound to the Quit button: the application ends (and saves) after this frame.</summary>
    public void Quit() => World.Services.Lifecycle.RequestQuit();

    // The data manager writes the save on a focus loss itself.
    public void OnApplicationPause(bool paused)
    {
        if (paused) Pause(save: false);
    }

    private void Pause(bool save)
    {
        if (_paused || !GameManager.HasInstance || GameManager.Instance.CurrentState?.GetName() != GameStateName.GameInProgress) return;
        _paused = true;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        _overlay?.SetActive(true);
        if (save && DataManager.HasInstance) DataManager.Instance.SaveData();
    }

    protected override void OnDisable() => Resume();
}
