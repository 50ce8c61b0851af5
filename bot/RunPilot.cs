using System.Globalization;
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Bot;

/// <summary>
/// Steers the runner with the pointer: picks the lane ahead that is safest and most rewarding and drags toward it
/// a little every frame, as a finger held on the screen does. At an enemy it can beat it either swipes fast
/// (the blade cuts) or holds still (the blade impales); a fast diagonal swipe flings what hangs on the blade.
/// </summary>
public sealed class RunPilot
{
    public static readonly float[] Lanes = { -1.3f, 0f, 1.3f };
    private const float Sight = 28f;
    private const float PointerY = 1500f;
    // A drag of this many canvas pixels in one frame is a full push (a touch axis of 1).
    private const float PixelsForFullPush = 36f;
    private const float FullPushSpeed = 12f;
    // The runner stands at y 1.5 on the road; above this it is hopping or on a ramp.
    private const float AirborneHeight = 1.9f;
    // Crossing from the left lane to the right one takes about half a second, 6 units of road, and more when the
    // finger has to lift at the screen's edge first: the lane is chosen for a hole this far ahead.
    private const float GapLookAhead = 12f;
    // A jumper this close ahead would hop the runner onto a ramp it cannot steer from: never take it.
    private const float JumperReach = 5f;
    // How close ahead an enemy is when the blade meets it, and how many the bot lets hang on the blade.
    private const float StrikeReach = 2.5f;
    private const int BladeLoad = 3;

    private readonly TrackView _view = new();
    private float _pointerX = 540f, _pointerY = PointerY;
    private bool _held;
    private int _lane = 1;
    private int _swipeDirection = 1;
    private int _kills;
    private Sighting? _target;

    public float TargetX => Lanes[_lane];

    public void Reset()
    {
        _pointerX = 540f;
        _pointerY = PointerY;
        _held = false;
        _lane = 1;
        _kills = 0;
        _target = null;
    }

    /// <summary>This frame's pointer command for a runner at <paramref name="at"/> with <paramref name="onBlade"/> enemies impaled.</summary>
    public string Steer(Scene scene, Vector3 at, float damage, int onBlade, bool swipes)
    {
        _view.Look(scene, at.Z, Sight);
        ChooseLane(at.Z, damage);
        if (!_held)
        {
            _held = true;
            _pointerX = 540f;
            _pointerY = PointerY;
            return Command("press");
        }
        // A finger near the screen's edge lifts and comes back to the middle.
        if (_pointerX < 80f || _pointerX > 1000f || _pointerY < 300f || _pointerY > 1800f)
        {
            _held = false;
            return "release";
        }
        // Near a hole the finger only steers: reaching the lane that carries on comes before any cut.
        if (swipes && !HoleNear(at.Z))
        {
            var enemy = EnemyAtBlade(at, damage);
            if (enemy != null)
            {
                if (_target == null || _target.Value.Z != enemy.Value.Z) _kills++;
                _target = enemy;
                // Every other kill is impaled while the blade has room: hold the finger still as it passes.
                if (_kills % 2 == 0 && onBlade < BladeLoad) return Command("move");
                _swipeDirection = -_swipeDirection;
                _pointerY += _swipeDirection * PixelsForFullPush;
                return Command("move");
            }
            if ((onBlade >= BladeLoad || (onBlade > 0 && NothingToKillAhead(at.Z, damage))) && !HoleNear(at.Z))
            {
                // Length above 1.3: a full push sideways toward the lane it wants and almost as much upward.
                float side = TargetX - at.X;
                _pointerX += (side < -0.05f ? -1f : side > 0.05f ? 1f : at.X >= 0f ? 1f : -1f) * PixelsForFullPush;
                _pointerY -= PixelsForFullPush * 0.95f;
                return Command("move");
            }
        }
        bool airborne = at.Y > AirborneHeight;
        float speed = airborne ? 0f : Math.Clamp((TargetX - at.X) * 6f, -FullPushSpeed, FullPushSpeed);
        _pointerX += speed / FullPushSpeed * PixelsForFullPush;
        return Command("move");
    }

    /// <summary>Lets go of the screen (the run ended, or the super power takes the finger).</summary>
    public string? Release()
    {
        if (!_held) return null;
        _held = false;
        return "release";
    }

    private Sighting? EnemyAtBlade(Vector3 at, float damage)
    {
        foreach (var s in _view.Sightings)
        {
            if (s.Kind != "Enemy" || s.Number is not float power || power > damage) continue;
            float ahead = s.Z - at.Z;
            if (ahead >= -0.5f && ahead <= StrikeReach && MathF.Abs(s.X - at.X) < 0.9f) return s;
        }
        return null;
    }

    private bool HoleNear(float z)
    {
        foreach (var (from, to) in _view.Gaps)
            if (to > z - 1f && from - z < GapLookAhead) return true;
        return false;
    }

    private bool NothingToKillAhead(float z, float damage)
    {
        foreach (var s in _view.Sightings)
            if (s.Kind == "Enemy" && s.Z > z && s.Z - z < 12f && s.Number is float power && power <= damage) return false;
        return true;
    }

    private void ChooseLane(float z, float damage)
    {
        Span<float> score = stackalloc float[3];
        // A jump pad only ever stands where its hop lands on a ramp's raised lane: by a hole it is the way on, not a
        // danger to swerve from into the hole.
        bool hole = HoleNear(z);
        foreach (var s in _view.Sightings)
        {
            int lane = NearestLane(s.X);
            float ahead = s.Z - z;
            if (ahead < -0.5f) continue;
            if (hole && IsJumper(s.Kind)) continue;
            float weight = 1f / (1f + ahead / 8f);
            score[lane] += weight * Value(s, damage);
            if (IsJumper(s.Kind) && ahead < JumperReach) score[lane] -= 2000f;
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
        // A block bounces the runner back in front of itself, and the second touch ends the run.
        "PowerBlock" => -200f,
        "Enemy" => s.Number is float power && power > damage ? -25f : 8f,
        "Gate" => s.Number is float value ? value * 0.2f : 0f,
        "Bomb" or "Thorn" or "Puncher" => -2f,
        // A jumper hops the runner onto the raised lane across the road, away from where the bot wants to be.
        "JumperLeftLane" or "JumperRightLane" => -40f,
        _ => 0f,
    };

    private static bool IsJumper(string kind) => kind is "JumperLeftLane" or "JumperRightLane";

    private static int NearestLane(float x)
    {
        int best = 0;
        for (int i = 1; i < Lanes.Length; i++)
            if (MathF.Abs(Lanes[i] - x) < MathF.Abs(Lanes[best] - x)) best = i;
        return best;
    }

    private string Command(string verb) =>
        string.Create(CultureInfo.InvariantCulture, $"{verb} {_pointerX:0.##} {_pointerY:0.##}");
}
