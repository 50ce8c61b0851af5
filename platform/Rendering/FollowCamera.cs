using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A virtual camera: after the frame's updates it moves its object toward <see cref="Follow"/>'s position plus
/// <see cref="Offset"/> (world axes), smoothing each axis exponentially over scaled frame time, and turns toward
/// <see cref="LookAt"/> when one is set. With no follow target it stays where it is. A <see cref="Camera"/> on the same
/// object moves with it; <see cref="TargetCamera"/> is given the same pose when the camera lives elsewhere.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? Follow;
    public Transform? LookAt;
    public Vector3 Offset = new(0f, 6f, -8f);
    /// <summary>Point aimed at, relative to <see cref="LookAt"/>.</summary>
    public Vector3 LookAtOffset;
    /// <summary>Seconds each axis takes to close about 63% of the distance to its goal; 0 follows rigidly.</summary>
    public Vector3 Damping = new(0.15f, 0.3f, 0.05f);
    /// <summary>Seconds the turn toward the look-at point takes to close about 63% of the angle; 0 turns at once.</summary>
    public float RotationDamping = 0.1f;
    /// <summary>A goal farther than this jumps at once (the target was put back at the start).</summary>
    public float SnapDistance = 40f;
    public Camera? TargetCamera;
    /// <summary>
    /// A target below this height (falling into a hole) is watched from above instead of followed down: the camera
    /// keeps the height it has over a target standing at this level, moves over the target by
    /// <see cref="FallOffsetZ"/> and looks straight at it, so the edge of the hole never hides it.
    /// </summary>
    public float FloorY = float.NegativeInfinity;
    public float FallOffsetZ = -0.5f;

    /// <summary>Moves straight to the goal pose, without smoothing.</summary>
    public void SnapToTarget()
    {
        if (Follow == null || Follow.SceneObject.IsDestroyed) return;
        Transform.Position = Follow.Position + Offset;
        Aim(1f);
        PushPose();
    }

    protected override void LateUpdate()
    {
        float dt = Time.FrameDeltaTime;
        if (Follow != null && !Follow.SceneObject.IsDestroyed)
        {
            var target = Follow.Position;
            bool below = target.Y < FloorY;
            var goal = below ? new Vector3(target.X + Offset.X, FloorY + Offset.Y, target.Z + FallOffsetZ) : target + Offset;
            var pos = Transform.Position;
            if (Vector3.Distance(goal, pos) > SnapDistance) pos = goal;
            else pos = new Vector3(Smooth(pos.X, goal.X, Damping.X, dt), Smooth(pos.Y, goal.Y, Damping.Y, dt), Smooth(pos.Z, goal.Z, Damping.Z, dt));
            Transform.Position = pos;
            Aim(RotationDamping <= 0f ? 1f : 1f - MathF.Exp(-dt / RotationDamping), below);
        }
        PushPose();
    }

    private static float Smooth(float current, float goal, float damping, float dt) =>
        damping <= 0f ? goal : current + (goal - current) * (1f - MathF.Exp(-dt / damping));

    private void Aim(float k, bool atTarget = false)
    {
        if (LookAt == null || LookAt.SceneObject.IsDestroyed) return;
        var dir = LookAt.Position + (atTarget ? Vector3.Zero : LookAtOffset) - Transform.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(dir), k);
    }

    private void PushPose()
    {
        if (TargetCamera == null || TargetCamera.IsDestroyed || TargetCamera.SceneObject == SceneObject) return;
        TargetCamera.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }
}
