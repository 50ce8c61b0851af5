namespace TrellanEngine.Scripts.Managers;

public partial class GameManager
{
    /// <summary>The scene's super power: the kill meter, its button and the strike.</summary>
    public SuperPower? SuperPower;
}
