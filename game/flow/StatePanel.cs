using TrellanEngine.Scripts.Managers;

/// <summary>A state that is a UI panel: entering shows the state's own object, exiting hides it.</summary>
public abstract class StatePanel : GameManager.GameState
{
    public override void Enter(GameManager.GameState? from) => SceneObject.SetActive(true);
    public override void Exit(GameManager.GameState to) => SceneObject.SetActive(false);
    public override void Tick() { }
}
