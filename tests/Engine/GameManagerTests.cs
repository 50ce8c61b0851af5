/*
 * Tests the state machine in GameManager, from entering and switching to pushing and popping, and
 * the clean-up in StopGame. Build hangs one ProbeState per name under a GameManager and adds the
 * root to the scene, which enters the first state at once. The probes write their Enter and Exit
 * calls to the shared _calls, so order is checked as a list of strings; tests clear it to drop the
 * calls made so far. Logged errors reach _errors through the static Log.Line event.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class GameManagerTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly List<string> _calls = new();
    private readonly List<string> _errors = new();

    /// <summary>
    /// Log.Line is static, so Dispose has to remove this handler; otherwise it would go on
    /// collecting errors logged by later tests.
    /// </summary>
    public GameManagerTests() => Log.Line += Capture;

    public void Dispose()
    {
        Log.Line -= Capture;
        _scene.Dispose();
    }

    private void Capture(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors.Add(message);
    }

    private sealed class ProbeState : GameManager.GameState
    {
        public string StateName = "";
        public List<string>? Calls;
        /// <summary>
        /// Holds what IsGameInProgress said inside Enter, which shows whether the manager had
        /// already changed its current state.
        /// </summary>
        public bool InProgressDuringEnter;
        public override void Enter(GameManager.GameState? from)
        {
            // On the first entry from is null and is logged as none. Exit casts its target without
            // a check, so it needs a ProbeState.
            Calls?.Add($"{StateName}.Enter({(from as ProbeState)?.StateName ?? "none"})");
            InProgressDuringEnter = manager!.IsGameInProgress();
        }
        public override void Exit(GameManager.GameState to) => Calls?.Add($"{StateName}.Exit({((ProbeState)to).StateName})");
        public override void Tick() { }
        public override string GetName() => StateName;
    }

    private (GameManager gm, ProbeState[] states) Build(params string[] names)
    {
        var root = new SceneObject("GameManager");
        var gm = root.AddComponent<GameManager>();
        var states = new ProbeState[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var o = new SceneObject(names[i]);
            o.Transform.SetParent(root.Transform);
            states[i] = o.AddComponent<ProbeState>();
            states[i].StateName = names[i];
            states[i].Calls = _calls;
        }
        // The states must be assigned before Add, because joining the scene enters states[0].
        gm.states = states;
        _scene.Add(root);
        return (gm, states);
    }

    private static readonly string[] Four = { GameStateName.Loadout, GameStateName.GameInProgress, GameStateName.Win, GameStateName.GameOver };

    [Fact]
    public void Activation_enters_the_first_state_from_none()
    {
        var (gm, states) = Build(Four);
        Assert.Equal(new[] { "Loadout.Enter(none)" }, _calls);
        Assert.Same(states[0], gm.CurrentState);
        Assert.Single(gm.StateStack);
    }

    [Fact]
    public void SwitchState_exits_then_enters_and_updates_the_current_state_only_after_Enter()
    {
        var (gm, states) = Build(Four);
        _calls.Clear();
        // Enter runs while CurrentState is still Loadout, so the GameInProgress probe sees false
        // there, and the answer turns true only afterwards.
        gm.SwitchState(GameStateName.GameInProgress);
        Assert.Equal(new[] { "Loadout.Exit(GameInProgress)", "GameInProgress.Enter(Loadout)" }, _calls);
        Assert.False(states[1].InProgressDuringEnter);
        Assert.True(gm.IsGameInProgress());
        gm.SwitchState(GameStateName.Win);
        // A switch to the state that is already current is not skipped: Win is exited and entered
        // again, and the stack stays at one entry.
        gm.SwitchState(GameStateName.Win);
        Assert.Equal("Win.Exit(Win)", _calls[^2]);
        Assert.Equal("Win.Enter(Win)", _calls[^1]);
        Assert.Single(gm.StateStack);
    }

    [Fact]
    public void Unknown_state_names_log_the_error_and_change_nothing()
    {
        var (gm, states) = Build(Four);
        _calls.Clear();
        gm.SwitchState("Shop");
        gm.PushState("Shop");
        Assert.Empty(_calls);
        Assert.Same(states[0], gm.CurrentState);
        Assert.Equal(new[] { "Can't find the state named Shop", "Can't find the state named Shop" }, _errors);
    }

    [Fact]
    public void Push_and_pop_keep_the_current_state_and_pop_refuses_the_last_state()
    {
        var (gm, states) = Build(Four);
        gm.PopState();
        Assert.Equal(new[] { "Can't pop states, only one in stack." }, _errors);
        _calls.Clear();
        gm.PushState(GameStateName.Win);
        Assert.Equal(new[] { "Loadout.Exit(Win)", "Win.Enter(Loadout)" }, _calls);
        // CurrentState still gives Loadout, although Win was entered last and the stack now holds
        // two states.
        Assert.Same(states[0], gm.CurrentState);
        Assert.Equal(2, gm.StateStack.Count);
        _calls.Clear();
        gm.PopState();
        Assert.Equal(new[] { "Win.Exit(Loadout)", "Loadout.Enter(Win)" }, _calls);
        Assert.Single(gm.StateStack);
    }

    [Fact]
    public void With_no_states_nothing_is_entered_and_every_switch_fails()
    {
        var (gm, _) = Build();
        gm.SwitchState(GameStateName.Loadout);
        Assert.Null(gm.CurrentState);
        // The single error comes from SwitchState; activation with an empty state list logged
        // nothing.
        Assert.Equal(new[] { "Can't find the state named Loadout" }, _errors);
    }

    [Fact]
    public void StopGame_destroys_the_cut_pieces_and_replaces_the_list()
    {
        var (gm, _) = Build(Four);
        var piece = _scene.CreateObject("piece");
        gm.CuttedMeshes.Add(piece);
        // Kept to show that StopGame installs a new list, so code holding the old reference does
        // not see pieces added later.
        var before = gm.CuttedMeshes;
        gm.StopGame();
        // One step gives the destruction time to take effect before it is checked.
        _scene.Step(1 / 60f);
        Assert.True(piece.IsDestroyed);
        Assert.Empty(gm.CuttedMeshes);
        Assert.NotSame(before, gm.CuttedMeshes);
    }
}
