/*
 * Each enable turns the collider on and raises the button; a GameCube-layer contact turns it off,
 * lowers the button and starts the punch.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Variables;

/// <summary>The button in front of a puncher: the runner stepping on it fires the puncher once.</summary>
public class PunchButton : Component
{
    public const float UpY = 1.1f, DownY = 0.91f;

    internal Puncher? _puncher;
    private Tween _moveTween;

    protected override void OnEnable()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        _moveTween.Kill();
        _moveTween = Transform.MoveYTo(UpY, 0.2f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.LayerName != LayerName.GameCube) return;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        // A press within 0.2 s of enabling interrupts the rise, which would otherwise compete with
        // this tween over Y.
        _moveTween.Kill();
        _moveTween = Transform.MoveYTo(DownY, 0.2f);
        // With no puncher set, the button still sinks.
        _puncher?.PunchToTarget();
    }
}
