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
    [NonSerialized] private Quaternion[] _boneRestTurn = Array.Empty<Quaternion>();
    /// <summary>Set only by tests that watch the joints hold the figure alone.</summary>
    [NonSerialized] internal bool _bonesUnclamped;

    private void RecordBoneRest()
    {
        _boneRest = new Vector3[_rigidBodies.Count];
        _boneRestTurn = new Quaternion[_rigidBodies.Count];
        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            _boneRest[i] = _rigidBodies[i].Transform.LocalPosition;
            _boneRestTurn[i] = _rigidBodies[i].Transform.LocalRotation;
        }
    }

    /// <summary>
    /// Puts every bone back in the pose the figure was built in, on the way back to the pool. The next life's bodies
    /// start in that pose and its joints take hold in it, as a new figure's do; left in the pose this life fell in,
    /// the joints would take hold against bodies that are no longer where the animated bones are, and tear the next
    /// limp figure apart.
    /// </summary>
    private void PutBonesAtRest()
    {
        for (int i = 0; i < _rigidBodies.Count && i < _boneRest.Length; i++)
        {
            var t = _rigidBodies[i].Transform;
            t.LocalPosition = _boneRest[i];
            t.LocalRotation = _boneRestTurn[i];
        }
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
