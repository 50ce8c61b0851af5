/*
 * Holds layer names as compile-time strings only, with no layer numbers or state.
 */
namespace TrellanEngine.Scripts.Variables;

/// <summary>Names of physics layers the game tests by name.</summary>
public static class LayerName
{
    public const string GameCube = "GameCube";
    public const string GameCubeFalling = "GameCubeFalling";
    public const string Player = "Player";
    public const string Spawner = "Spawner";
    public const string Gap = "Gap";
    public const string Bullet = "Bullet";
    public const string Enemy = "Enemy";
    public const string JumpTrigger = "JumpTrigger";
    public const string FinishWeapon = "FinishWeapon";
    /// <summary>
    /// Enemy.GetGameObject passes this name to Layers.Define as its own literal, so a changed value
    /// must be changed there too.
    /// </summary>
    public const string Sliceable = "Sliceable";
}
