using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// Keeps the runner's feet on what it runs over: up a raised lane's slope and along its top, down again when it
/// steps off. A raised lane's side is a wall, not a step, and a runner standing on a lane steers within it. Hops,
/// falls and the game's own tumbles move the runner themselves; this waits for them.
/// </summary>
public class GroundFollower : Component
{
    /// <summary>The highest rise the runner takes in one frame; a higher one is the side of a raised lane.</summary>
    public float MaxStep = 0.3f;
    public float Gravity = 30f;
    /// <summary>How far inside a lane's sides the runner's middle stays while it stands on the lane.</summary>
    public float LaneInset = 0.2f;
    private CharacterController? _controller;
    private BlobShadow? _shadow;
    private float _shadowGround;
    private float _fallSpeed;

    protected override void Awake()
    {
        _controller = GetComponent<CharacterController>();
        _shadow = GetComponent<BlobShadow>();
        if (_shadow != null) _shadowGround = _shadow.GroundHeight;
    }

    protected override void LateUpdate()
    {
        var c = _controller;
        if (c == null || !c.Enabled || c.Falling || c.Airborne || !c.ShouldMove) return;
        if (!GameManager.Instance.IsGameInProgress()) return;
        var p = Transform.Position;
        var lane = LaneUnder(p);
        float rise = lane != null ? lane.HeightAt(p) : 0f;
        float stand = c.StartPosY;
        if (lane != null && rise - (p.Y - stand) > MaxStep)
        {
            // Steered into the lane's side from the road beside it: stop at the side.
            float x = lane.WorldX, side = p.X < x ? -1f : 1f;
            p.X = x + side * (lane.HalfWidth + 0.01f);
            lane = null;
            rise = 0f;
        }
        if (lane != null && rise > 0f) c.SetSideBounds(lane.WorldX - lane.HalfWidth + LaneInset, lane.WorldX + lane.HalfWidth - LaneInset);
        else c.ClearSideBounds();

        if (_shadow != null) _shadow.GroundHeight = _shadowGround + rise;
        float goal = stand + rise;
        if (p.Y <= goal) { p.Y = goal; _fallSpeed = 0f; }
        else
        {
            _fallSpeed += Gravity * Time.DeltaTime;
            p.Y = MathF.Max(goal, p.Y - _fallSpeed * Time.DeltaTime);
        }
        Transform.Position = p;
    }

    private static RaisedLane? LaneUnder(System.Numerics.Vector3 p)
    {
        var roads = LevelManager.Instance.CurrentRoads;
        for (int i = 0; i < roads.Count; i++)
        {
            var road = roads[i];
            if (!road.ActiveInHierarchy) continue;
            var lane = road.GetComponent<RaisedLane>();
            if (lane != null && lane.IsOver(p)) return lane;
        }
        return null;
    }
}
