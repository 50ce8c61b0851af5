using Trellan.Platform;

/// <summary>
/// Shows that the next touch ends the run: once the runner has bounced off the block, a red frame lights around it
/// and a pulsing sign above it says so, until the block breaks or goes back to its pool.
/// </summary>
public class BlockWarningLook : Component
{
    internal NewObstacle? _block;
    internal SceneObject? _warning;

    protected override void OnEnable() => _warning?.SetActive(false);

    protected override void LateUpdate()
    {
        if (_block == null || _warning == null) return;
        bool warn = _block.PlayerHitTime == 1 && _block.CurrentPower > 0f;
        if (_warning.ActiveSelf != warn) _warning.SetActive(warn);
    }
}
