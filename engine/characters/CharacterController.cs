using Trellan.Platform;

namespace TrellanEngine.Scripts.Characters;

/// <summary>Moves the runner. Its movement arrives with the run; the game manager switches it on and off.</summary>
public class CharacterController : Component
{
    /// <summary>Puts the runner back at its start position, upright and no longer dying.</summary>
    public virtual void ResetPosition() { }
}
