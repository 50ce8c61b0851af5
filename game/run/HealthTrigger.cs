using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>The volume on the runner that enemy strikes touch: each one costs the player health during a run.</summary>
public class HealthTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.LayerName != LayerName.Enemy) return;
        var gm = GameManager.Instance;
        if (!gm.IsGameInProgress() || gm.SuperPowerActive) return;
        gm.Player?.HitEnemy(other.SceneObject.GetComponentInParent<Enemy>());
    }
}
