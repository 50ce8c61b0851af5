using Trellan.Platform;
using TrellanEngine.Scripts.Characters;

/// <summary>The runner's weapon carrier; here only what the game manager switches.</summary>
public class Player : Component
{
    public CharacterController? _characterController;

    /// <summary>The runner's movement component.</summary>
    public CharacterController? CharacterController => _characterController;
}
