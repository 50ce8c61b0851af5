/*
 * A trigger contact passes through OnTriggerEnter to the virtual TriggerEnter, which ignores
 * objects without a CharacterController and otherwise gives the feedback and then retires the
 * pickup.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;

namespace TrellanEngine.Scripts.PickableObjects;

/// <summary>A pickup the runner collects by touching it: an effect, a sound, and it is gone.</summary>
public class PickableObject : Component
{
    public SceneObject? PickEffect;
    public AudioClip? PickSoundFx;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other.SceneObject);

    public virtual void TriggerEnter(SceneObject collidingObject)
    {
        if (collidingObject.GetComponent<CharacterController>() == null) return;
        if (PickEffect != null) World.Instantiate(PickEffect, Transform.Position, Transform.Rotation);
        if (SoundManager.HasInstance)
        {
            var sound = SoundManager.Instance;
            // The pickup's own clip wins; the shared coin sound is used only when PickSoundFx is
            // null and Coin has a clip.
            if (PickSoundFx != null) sound.PlaySound(PickSoundFx);
            else if (sound.Coin?.Clip != null) sound.PlaySound(sound.Coin, false, true, 1f);
        }
        // A pooled pickup has to go back through its pool to be handed out again; one without a
        // PoolableObject is only deactivated.
        var pool = GetComponent<PoolableObject>();
        if (pool != null) pool.Destroy();
        else SceneObject.SetActive(false);
    }
}
