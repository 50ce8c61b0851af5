using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>Moves the demo's runner down the road, steers it with the axes, and animates the progress bar and timer.</summary>
public sealed class DemoDriver : Component
{
    public const float Speed = 3f;
    public const float TrackLength = 150f;

    public Transform? Runner;
    public Slider? Progress;
    public Image? Timer;

    private LineRenderer? _trail;
    private readonly Vector3[] _trailPoints = new Vector3[12];
    private int _trailCount;

    protected override void Update()
    {
        if (Runner == null) return;
        var p = Runner.Position;
        if (Input.GetKeyDown(Key.R) || p.Z > TrackLength) p = Vector3.Zero;
        p.X = Math.Clamp(p.X + Input.Horizontal * 4f * Time.DeltaTime, -1.3f, 1.3f);
        p.Z += Speed * Time.DeltaTime;
        Runner.Position = p;
        if (Progress != null) Progress.Value = p.Z / TrackLength;
        if (Timer != null) Timer.FillAmount = 1f - (Time.TimeSinceStart % 4f) / 4f;
        UpdateTrail(p);
    }

    private void UpdateTrail(Vector3 p)
    {
        _trail ??= Runner!.SceneObject.GetComponent<LineRenderer>();
        if (_trail == null) return;
        var head = p + new Vector3(0.5f, 1f, 0.1f);
        // Point 0 rides with the runner; the others are where it was, one every 0.2 units.
        if (_trailCount < 2 || Vector3.DistanceSquared(_trailPoints[1], head) > 0.04f)
        {
            for (int i = Math.Min(_trailCount, _trailPoints.Length - 1); i > 0; i--) _trailPoints[i] = _trailPoints[i - 1];
            _trailCount = Math.Min(_trailCount + 1, _trailPoints.Length);
        }
        _trailPoints[0] = head;
        _trail.PositionCount = _trailCount;
        for (int i = 0; i < _trailCount; i++) _trail.SetPosition(i, _trailPoints[i]);
    }
}
