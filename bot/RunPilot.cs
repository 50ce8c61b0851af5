using System.Globalization;

namespace Trellan.Bot;

/// <summary>
/// Steers the runner with the pointer: picks the lane ahead that is safest and most rewarding, and drags toward
/// it a little every frame, as a finger held on the screen does.
/// </summary>
public sealed class RunPilot
{
    public static readonly float[] Lanes = { -1.3f, 0f, 1.3f };
    private const float Sight = 28f;
    private const float PointerY = 1500f;
    // A drag of this many canvas pixels in one frame is a full sideways push.
    private const float PixelsForFullPush = 36f;
    private const float FullPushSpeed = 12f;
    // The runner stands at y 1.5 on the road; above this it is hopping or on a ramp.
    private const float AirborneHeight = 1.9f;
    private const float GapLookAhead = 14f;

    private readonly TrackView _view = new();
    private float _pointerX = 540f;
    private bool _held;
    private int _lane = 1;

    public float TargetX => Lanes[_lane];

    public void Reset()
    {
        _pointerX = 540f;
        _held = false;
        _lane = 1;
    }

    /// <summary>This frame's pointer command for a runner at <paramref name="x"/>, <paramref name="z"/>.</summary>
    public string Steer(Trellan.Platform.Scene scene, float x, float y, float z, float damage)
    {
        _view.Look(scene, z, Sight);
        ChooseLane(z, damage);
        // In the air or up on a ramp the finger keeps still: steering there only throws the runner off.
        bool airborne = y > AirborneHeight;
        if (!_held)
        {
            _held = true;
            _pointerX = 540f;
            return Command("press", _pointerX);
        }
        // A finger near the screen's edge lifts and comes back to the middle.
        if (_pointerX < 80f || _pointerX > 1000f)
        {
            _held = false;
            return "release";
        }
        float speed = airborne ? 0f : Math.Clamp((TargetX - x) * 6f, -FullPushSpeed, FullPushSpeed);
        _pointerX += speed / FullPushSpeed * PixelsForFullPush;
        return Command("move", _pointerX);
    }

    /// <summary>Lets go of the screen (the run ended).</summary>
    public string? Release()
    {
        if (!_held) return null;
        _held = false;
        return "release";
    }

    private void ChooseLane(float z, float damage)
    {
        Span<float> score = stackalloc float[3];
        foreach (var s in _view.Sightings)
        {
            int lane = NearestLane(s.X);
            float ahead = s.Z - z;
            if (ahead < -0.5f) continue;
            float weight = 1f / (1f + ahead / 8f);
            score[lane] += weight * Value(s, damage);
        }
        foreach (var (from, to) in _view.Gaps)
        {
            // Only a hole close ahead decides the lane; a far one leaves room to dodge what comes first.
            if (to < z - 1f || from - z > GapLookAhead) continue;
            // The hole takes the left and centre lanes; only the right lane carries on.
            score[0] -= 1000f;
            score[1] -= 1000f;
        }
        // Stay put unless another lane is clearly better: lane changes cost time in front of the next group.
        int best = _lane;
        for (int i = 0; i < 3; i++)
            if (score[i] > score[best] + 0.5f || (score[i] > score[best] && i == 1 && best != 1 && score[best] >= 0f)) best = i;
        _lane = best;
    }

    private static float Value(Sighting s, float damage) => s.Kind switch
    {
        "PowerBlock" => -60f,
        "Enemy" => s.Number is float power && power > damage ? -25f : 8f,
        "Gate" => s.Number is float value ? value * 0.2f : 0f,
        "Bomb" or "Thorn" or "Puncher" => -2f,
        // A jumper hops the runner onto the raised lane across the road, away from where the bot wants to be.
        "JumperLeftLane" or "JumperRightLane" => -40f,
        _ => 0f,
    };

    private static int NearestLane(float x)
    {
        int best = 0;
        for (int i = 1; i < Lanes.Length; i++)
            if (MathF.Abs(Lanes[i] - x) < MathF.Abs(Lanes[best] - x)) best = i;
        return best;
    }

    private static string Command(string verb, float x) =>
        string.Create(CultureInfo.InvariantCulture, $"{verb} {x:0.##} {PointerY:0}");
}
