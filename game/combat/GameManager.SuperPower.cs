namespace TrellanEngine.Scripts.Managers;

public partial class GameManager
{
    /// <summary>The scene's super power: the kill meter, its button and the strike.</summary>
    public SuperPower? SuperPower;

    /// <summary>Whether the super power is under way (enemies can neither hurt the player nor be hit by the blade then).</summary>
    public bool SuperPowerActive => SuperPower is { SuperPowerActivated: true };
}
