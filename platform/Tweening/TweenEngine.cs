namespace Trellan.Platform;

/// <summary>Runs every tween of a scene.</summary>
public sealed class TweenEngine
{
    private readonly GameTime _time;
    internal TweenEngine(GameTime time) { _time = time; }
    internal void Update() { _ = _time; }
}
