using Trellan.Platform;
using TrellanEngine.Scripts.Variables;

/// <summary>Stops a spawner that reaches the finish, so nothing is placed beyond it.</summary>
public class FinishLine : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.LayerName != LayerName.Spawner) return;
        var spawner = other.SceneObject.GetComponent<TrellanEngine.Scripts.Spawner.Spawner>();
        if (spawner != null) spawner.Enabled = false;
    }
}
