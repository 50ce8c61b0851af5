/*
 * Turns method calls into animator triggers, with Die setting a flag that makes Run, Idle and Push
 * do nothing until StopDying clears it, while Jump, Spin and Dance go through regardless.
 */
using Trellan.Platform;

namespace TrellanEngine.Scripts.Characters;

/// <summary>Fires the runner figure's animation triggers, guarding against repeats while pushing or dying.</summary>
public class HumanoidController : Component
{
    public Animator? CharacterAnimator;
    private bool _pushing;
    private bool _dying;

    public bool IsDying => _dying;

    public void Run()
    {
        if (_dying) return;
        _pushing = false;
        CharacterAnimator?.SetTrigger("Running");
    }

    public void Idle()
    {
        if (!_dying) CharacterAnimator?.SetTrigger("DynIdle");
    }

    public void Push()
    {
        if (_dying) return;
        // Repeated calls fire the trigger once, so the animation does not restart; Run and Die
        // clear the flag, and the next accepted Push fires again.
        if (CharacterAnimator != null && !_pushing) CharacterAnimator.SetTrigger("JogBox");
        _pushing = true;
    }

    public void Jump() => CharacterAnimator?.SetTrigger("Jumping");
    public void Spin() => CharacterAnimator?.SetTrigger("Spin");
    public void Dance() => CharacterAnimator?.SetTrigger("WaveDance");
    public void StopDying() => _dying = false;

    public void Die()
    {
        _pushing = false;
        _dying = true;
        CharacterAnimator?.SetTrigger("Death");
    }
}
