using System.Numerics;
using Trellan.Platform;

// Keeps a limp figure in one piece. The joints hold the bones together, but a blade swung fast can tear a bone
// further from its parent than a joint pulls back within a step, and the skinned mesh then stretches across the
// gap. A bone that has drifted off its socket is put back onto it (keeping its turn and its motion).
public partial class Enemy
{
    /// <summary>How far a bone may drift from its place on its parent before it is put back.</summary>
    public const float BoneSlack = 0.12f;

    [NonSerialized] private Vector3[] _boneRest = Array.Empty<Vector3>();
    /// <summary>Set only by tests that watch the joints hold the figure alone.</summary>
    [NonSerialized] internal bool _bonesUnclamped;

    private void RecordBoneRest()
    {
        _boneRest = new Vector3[_rigidBodies.Count];
        for (int i = 0; i < _rigidBodies.Count; i++) _boneRest[i] = _rigidBodies[i].Transform.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (_enemyAnimator == null || _enemyAnimator.Enabled || _bonesUnclamped) return;
        HoldBonesTogether();
    }

    /// <summary>Puts every limp bone that drifted more than <see cref="BoneSlack"/> from its socket back onto it.</summary>
    public void HoldBonesTogether()
    {
        for (int i = 0; i < _rigidBodies.Count && i < _boneRest.Length; i++)
        {
            var rb = _rigidBodies[i];
            if (rb == _hipRigidBody || rb.IsKinematic) continue;
            var t = rb.Transform;
            var offset = t.LocalPosition - _boneRest[i];
            if (offset.LengthSquared() > BoneSlack * BoneSlack) t.LocalPosition = _boneRest[i] + Vector3.Normalize(offset) * BoneSlack;
        }
    }
}
