namespace Trellan.Platform;

/// <summary>
/// The bodies of a jointed figure (bones joined by <see cref="Joint"/>s). On a figure it lists the bones a cut can
/// share out; on a cut piece it lists the bones that fell on that piece's side, which move it instead of a body of
/// its own. Entries may be missing (destroyed) by the time they are read.
/// </summary>
public sealed class Ragdoll : Component
{
    public List<Rigidbody?> RigidBodies = new();

    /// <summary>Makes every listed body kinematic (animated) or dynamic (limp).</summary>
    public void SetKinematic(bool kinematic)
    {
        for (int i = 0; i < RigidBodies.Count; i++)
            if (RigidBodies[i].IsAlive()) RigidBodies[i]!.IsKinematic = kinematic;
    }
}
