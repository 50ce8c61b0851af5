/*
 * Turns the animator's state name and state time into bone transforms on each LateUpdate.
 * EnemyPoses supplies the target pose and the armour layers' additions, EnemyPose blends it with
 * the pose held when the state began, and Apply writes the result to the bones. Awake must run
 * first, because it records the rest positions that Apply builds on.
 */
using System.Numerics;
using Trellan.Platform;

/// <summary>
/// Poses the enemy's bones from its animator: the state the last trigger chose, blended in from the previous pose,
/// plus each armour layer at its weight. While the animator component is disabled the bones belong to the ragdoll
/// and are left alone; when it is enabled again every bone goes back to its rest place.
/// </summary>
public class EnemyFigureAnimator : Component
{
    internal Animator? _animator;
    internal Transform? _hips, _spine, _head, _armL, _elbowL, _armR, _elbowR, _legL, _kneeL, _legR, _kneeR;
    [NonSerialized] private Transform?[] _bones = Array.Empty<Transform?>();
    [NonSerialized] private Vector3[] _rest = Array.Empty<Vector3>();

    private string _state = "";
    private float _lastTime;
    private float _blendTime;
    private EnemyPose _from;
    private EnemyPose _current;

    public string State => _state;
    public EnemyPose CurrentPose => _current;

    /// <summary>
    /// Reads the bone fields as they stand now, so assign them first. Both arrays share one index,
    /// and _hips must stay first because Apply uses _rest[0] for it.
    /// </summary>
    protected override void Awake()
    {
        _bones = new[] { _hips, _spine, _head, _armL, _elbowL, _armR, _elbowR, _legL, _kneeL, _legR, _kneeR };
        _rest = new Vector3[_bones.Length];
        for (int i = 0; i < _bones.Length; i++) _rest[i] = _bones[i]?.LocalPosition ?? Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        var animator = _animator;
        if (animator == null || !animator.Enabled) return;
        var state = animator.CurrentState;
        float t = animator.StateTime;
        // A time that runs backwards means the same state was started again: Attack going from 0.9
        // s to 0.02 s starts a new blend just as a new state does.
        if (!string.Equals(state, _state, StringComparison.Ordinal) || t < _lastTime)
        {
            // Starts from the pose last shown, even in mid-blend, so the figure does not jump.
            _from = _current;
            _state = state;
            _blendTime = EnemyPoses.BlendTime(state);
        }
        _lastTime = t;
        var target = EnemyPoses.Evaluate(state, t);
        for (int layer = EnemyPoses.HelmetLayer; layer <= EnemyPoses.PlateLayer; layer++)
        {
            float w = animator.GetLayerWeight(layer);
            if (w > 0f) target += EnemyPoses.Layer(layer) * w;
        }
        // Run blends over 0.2 s, so at 0.05 s k is 0.25. A zero blend time takes the target at
        // once and avoids dividing by zero.
        float k = _blendTime <= 0f ? 1f : MathX.Clamp01(t / _blendTime);
        _current = EnemyPose.Lerp(_from, target, k);
        Apply(_current);
    }

    private void Apply(in EnemyPose p)
    {
        // Poses carry only angles and the hips' height, so any bone a ragdoll has shifted must be
        // put back here before it is turned.
        for (int i = 0; i < _bones.Length; i++)
            if (_bones[i] != null) _bones[i]!.LocalPosition = _rest[i];
        Transform.LocalRotation = Euler.ToQuaternion(0f, p.Yaw, 0f);
        if (_hips != null)
        {
            _hips.LocalPosition = _rest[0] + new Vector3(0f, p.HipsHeight, 0f);
            _hips.LocalRotation = Euler.ToQuaternion(p.HipsPitch, 0f, p.HipsRoll);
        }
        Turn(_spine, p.SpinePitch, p.SpineYaw, 0f);
        Turn(_head, p.HeadPitch, 0f, 0f);
        Turn(_armL, p.ArmLPitch, 0f, p.ArmLRoll);
        Turn(_elbowL, p.ElbowL, 0f, 0f);
        Turn(_armR, p.ArmRPitch, p.ArmRYaw, p.ArmRRoll);
        Turn(_elbowR, p.ElbowR, 0f, 0f);
        Turn(_legL, p.LegLPitch, 0f, p.LegLRoll);
        Turn(_kneeL, p.KneeL, 0f, 0f);
        Turn(_legR, p.LegRPitch, 0f, p.LegRRoll);
        Turn(_kneeR, p.KneeR, 0f, 0f);
    }

    private static void Turn(Transform? bone, float pitch, float yaw, float roll)
    {
        if (bone != null) bone.LocalRotation = Euler.ToQuaternion(pitch, yaw, roll);
    }
}
