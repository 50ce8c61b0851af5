using System.Numerics;
using Trellan.Platform;

/// <summary>
/// Poses a figure's joints from its animator: the state the last trigger selected and the time spent in it, with a
/// short blend from the previous pose whenever a trigger fires.
/// </summary>
public class FigureAnimator : Component
{
    internal Animator? _animator;
    internal Transform? _hips, _head, _armL, _armR, _legL, _legR, _kneeL, _kneeR;
    internal float _hipsHeight;
    /// <summary>The right arm holds the sword out in front instead of swinging.</summary>
    internal bool _holdsWeapon;

    private string _state = "";
    private float _lastTime;
    private float _blendTime;
    private FigurePose _from;
    private FigurePose _current;

    public FigurePose CurrentPose => _current;
    public string State => _state;

    protected override void LateUpdate()
    {
        var animator = _animator;
        if (animator == null) return;
        var state = animator.CurrentState;
        float t = animator.StateTime;
        // A new state, or the same trigger fired again (its time restarts).
        if (!string.Equals(state, _state, StringComparison.Ordinal) || t < _lastTime)
        {
            _from = _current;
            _state = state;
            _blendTime = FigurePoses.BlendTime(state);
        }
        _lastTime = t;
        var target = FigurePoses.Evaluate(state, t, _holdsWeapon);
        float w = _blendTime <= 0f ? 1f : MathX.Clamp01(t / _blendTime);
        // Once the blend is over the pose is the state's own, not a sum that rounds differently after each start.
        _current = w >= 1f ? target : FigurePose.Lerp(_from, target, w);
        Apply(_current);
    }

    private void Apply(in FigurePose p)
    {
        Transform.LocalRotation = Euler.ToQuaternion(0f, p.Yaw, 0f);
        if (_hips != null)
        {
            _hips.LocalPosition = new Vector3(0f, _hipsHeight + p.HipsHeight, 0f);
            _hips.LocalRotation = Euler.ToQuaternion(p.HipsPitch, 0f, p.HipsRoll);
        }
        Turn(_head, p.HeadPitch, 0f);
        Turn(_armL, p.ArmLPitch, p.ArmLRoll);
        Turn(_armR, p.ArmRPitch, p.ArmRRoll);
        Turn(_legL, p.LegLPitch, p.LegLRoll);
        Turn(_legR, p.LegRPitch, p.LegRRoll);
        Turn(_kneeL, p.KneeL, 0f);
        Turn(_kneeR, p.KneeR, 0f);
    }

    private static void Turn(Transform? joint, float pitch, float roll)
    {
        if (joint != null) joint.LocalRotation = Euler.ToQuaternion(pitch, 0f, roll);
    }
}
