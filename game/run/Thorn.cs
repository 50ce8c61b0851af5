using Trellan.Platform;

/// <summary>A patch of spikes on the track; nothing reacts to touching it.</summary>
public class Thorn : Component
{
    protected override void OnEnable()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
    }
}
