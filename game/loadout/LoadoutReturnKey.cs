using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>Escape leaves the run (or its end screens) for the loadout screen.</summary>
public class LoadoutReturnKey : Component
{
    public Key ReturnKey = Key.Escape;

    protected override void Update()
    {
        if (!Input.GetKeyDown(ReturnKey) || !GameManager.HasInstance) return;
        var manager = GameManager.Instance;
        if (manager.CurrentState == null || manager.CurrentState.GetName() == GameStateName.Loadout) return;
        manager.SwitchState(GameStateName.Loadout);
    }
}
