using Trellan.Platform;
using TrellanEngine.Scripts.Tools;
using TrellanEngine.Scripts.Variables;

namespace TrellanEngine.Scripts.Managers;

/// <summary>
/// The spine of the game: the named state machine every screen change goes through, run control
/// (start, pause, stop) and the registry of scene references other parts read.
/// </summary>
public partial class GameManager : PersistentSingleton<GameManager>
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public GameManager()
    {
        _fadeScreenBloodOutCall = FadeScreenBloodOut;
    }

    public int TargetFrameRate = 60;
    public GameState[] states = Array.Empty<GameState>();
    public GameState? CurrentState;
    protected List<GameState> m_StateStack = new();
    protected Dictionary<string, GameState> m_StateDict = new();
    public TrellanEngine.Scripts.Spawner.Spawner? RoadSpawner;
    public TrellanEngine.Scripts.Spawner.Spawner? ObstacleSpawner;
    public List<ThemeData> ThemeDataList = new();
    public Player? Player;
    public HealthBar? HealthBar;
    public SceneObject? Money;
    public SceneObject? MoneyParticle;
    public SceneObject? BloodParticle;
    public CameraManager? CameraManager;
    public List<Material> GateMaterial = new();
    public List<Material> BorderMaterial = new();
    public List<SceneObject> CuttedMeshes = new(64);
    public SceneObject? BeamLine, BeamStart, BeamEnd;
    internal Image? _screenBlood;
    private Tween _screenBloodTween;
    internal Canvas? _uICanvas;

    /// <summary>The states registered by name (read-only view for tools and tests).</summary>
    public IReadOnlyList<GameState> StateStack => m_StateStack;

    protected override void OnEnable()
    {
        m_StateDict.Clear();
        if (states.Length == 0) return;
        foreach (var state in states)
        {
            state.manager = this;
            m_StateDict[state.GetName()] = state;
        }
        m_StateStack.Clear();
        CurrentState = states[0];
        PushState(states[0].GetName());
    }

    protected override void Start()
    {
        World.Time.TargetFrameRate = TargetFrameRate;
    }

    public virtual void Save()
    {
        if (DataManager.HasInstance) DataManager.Instance.SaveData();
    }

    public virtual void Load()
    {
        if (DataManager.HasInstance) DataManager.Instance.LoadData();
    }

    /// <summary>Exits the active state and enters the named one in its place.</summary>
    public void SwitchState(string newState)
    {
        var to = FindState(newState);
        if (to == null)
        {
            Log.Error("Can't find the state named " + newState);
            return;
        }
        var top = Top;
        top?.Exit(to);
        top = Top;
        to.Enter(top);
        CurrentState = to;
        if (m_StateStack.Count > 0) m_StateStack.RemoveAt(m_StateStack.Count - 1);
        m_StateStack.Add(to);
    }

    public void PushState(string name)
    {
        if (!m_StateDict.TryGetValue(name, out var state))
        {
            Log.Error("Can't find the state named " + name);
            return;
        }
        var top = Top;
        if (top == null) state.Enter(null);
        else
        {
            top.Exit(state);
            state.Enter(top);
        }
        m_StateStack.Add(state);
    }

    public void PopState()
    {
        if (m_StateStack.Count < 2)
        {
            Log.Error("Can't pop states, only one in stack.");
            return;
        }
        var top = m_StateStack[^1];
        var below = m_StateStack[^2];
        top.Exit(below);
        below.Enter(top);
        m_StateStack.RemoveAt(m_StateStack.Count - 1);
    }

    public GameState? FindState(string stateName) =>
        m_StateDict.TryGetValue(stateName, out var s) ? s : null;

    public bool IsGameInProgress() => CurrentState != null && CurrentState.GetName() == GameStateName.GameInProgress;

    private GameState? Top => m_StateStack.Count > 0 ? m_StateStack[^1] : null;

    // ---- run control ----

    public void StartGame()
    {
        // Every run meets its physics steps at the same moments, however many frames came before it.
        World.RestartFixedStep();
        LevelManager.Instance.Reset();
        var controller = Player?.CharacterController;
        if (controller != null) controller.Enabled = true;
        if (ObstacleSpawner != null)
        {
            ObstacleSpawner.ResetSpawner();
            ObstacleSpawner.Enabled = true;
        }
        if (RoadSpawner != null)
        {
            RoadSpawner.ResetSpawner();
            RoadSpawner.Enabled = true;
        }
    }

    public void PauseGame()
    {
        var controller = Player?.CharacterController;
        if (controller != null) controller.Enabled = false;
        if (ObstacleSpawner != null) ObstacleSpawner.Enabled = false;
        if (RoadSpawner != null) RoadSpawner.Enabled = false;
    }

    public void StopGame()
    {
        PauseGame();
        ResetCharacterPosition();
        ResetCuttedMeshes();
        LevelManager.Instance.FreePools();
    }

    public void ResetCuttedMeshes()
    {
        if (CuttedMeshes != null)
        {
            // The cutter's pieces go back to it for later cuts; anything else is destroyed.
            foreach (var piece in CuttedMeshes)
                if (Cutter == null || !Cutter.Release(piece)) piece?.Destroy();
        }
        // Room for a finish's pieces, so the next run's cuts do not grow it.
        CuttedMeshes = new List<SceneObject>(64);
    }

    private void ResetCharacterPosition() => Player?.CharacterController?.ResetPosition();

    /// <summary>Flashes the whole screen red: alpha up to 1 in 0.2 s, then down to 0 in 0.4 s.</summary>
    public void ShowScreenBlood()
    {
        if (_screenBlood == null) return;
        _screenBloodTween.Kill();
        _screenBloodTween = _screenBlood.FadeTo(1f, 0.2f).OnComplete(_fadeScreenBloodOutCall);
    }

    private readonly Action _fadeScreenBloodOutCall;
    private void FadeScreenBloodOut()
    {
        if (_screenBlood != null) _screenBloodTween = _screenBlood.FadeTo(0f, 0.4f);
    }
}
