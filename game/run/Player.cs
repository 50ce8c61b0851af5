using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>The runner's weapon carrier. For now: the movement it switches and the R shortcut that wins a run.</summary>
public partial class Player : Component
{
    public CharacterController? _characterController;

    /// <summary>The runner's movement component.</summary>
    public CharacterController? CharacterController => _characterController;

    protected override void Update()
    {
        // A keyboard shortcut that ends the run as won.
        if (Input.GetKeyDown(Key.R)) GameManager.Instance.SwitchState(GameStateName.Win);
    }
}
