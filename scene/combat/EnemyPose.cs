/// <summary>
/// The joint angles of an enemy figure in degrees (pitch about x: positive swings a hanging limb backward and leans
/// the body forward; roll about z: positive swings a hanging limb toward +x; yaw about y), and the hips' drop.
/// </summary>
public struct EnemyPose
{
    public float HipsHeight, HipsPitch, HipsRoll, Yaw;
    public float SpinePitch, SpineYaw, HeadPitch;
    public float ArmLPitch, ArmLRoll, ElbowL;
    public float ArmRPitch, ArmRRoll, ArmRYaw, ElbowR;
    public float LegLPitch, LegLRoll, KneeL;
    public float LegRPitch, LegRRoll, KneeR;

    /// <summary>a + (b - a) t, every angle.</summary>
    public static EnemyPose Lerp(in EnemyPose a, in EnemyPose b, float t) => a + (b - a) * t;

    public static EnemyPose operator +(in EnemyPose a, in EnemyPose b) => Map(a, b, 1f);
    public static EnemyPose operator -(in EnemyPose a, in EnemyPose b) => Map(a, b, -1f);

    public static EnemyPose operator *(in EnemyPose a, float k) => new()
    {
        HipsHeight = a.HipsHeight * k, HipsPitch = a.HipsPitch * k, HipsRoll = a.HipsRoll * k, Yaw = a.Yaw * k,
        SpinePitch = a.SpinePitch * k, SpineYaw = a.SpineYaw * k, HeadPitch = a.HeadPitch * k,
        ArmLPitch = a.ArmLPitch * k, ArmLRoll = a.ArmLRoll * k, ElbowL = a.ElbowL * k,
        ArmRPitch = a.ArmRPitch * k, ArmRRoll = a.ArmRRoll * k, ArmRYaw = a.ArmRYaw * k, ElbowR = a.ElbowR * k,
        LegLPitch = a.LegLPitch * k, LegLRoll = a.LegLRoll * k, KneeL = a.KneeL * k,
        LegRPitch = a.LegRPitch * k, LegRRoll = a.LegRRoll * k, KneeR = a.KneeR * k,
    };

    private static EnemyPose Map(in EnemyPose a, in EnemyPose b, float s) => new()
    {
        HipsHeight = a.HipsHeight + s * b.HipsHeight, HipsPitch = a.HipsPitch + s * b.HipsPitch,
        HipsRoll = a.HipsRoll + s * b.HipsRoll, Yaw = a.Yaw + s * b.Yaw,
        SpinePitch = a.SpinePitch + s * b.SpinePitch, SpineYaw = a.SpineYaw + s * b.SpineYaw, HeadPitch = a.HeadPitch + s * b.HeadPitch,
        ArmLPitch = a.ArmLPitch + s * b.ArmLPitch, ArmLRoll = a.ArmLRoll + s * b.ArmLRoll, ElbowL = a.ElbowL + s * b.ElbowL,
        ArmRPitch = a.ArmRPitch + s * b.ArmRPitch, ArmRRoll = a.ArmRRoll + s * b.ArmRRoll, ArmRYaw = a.ArmRYaw + s * b.ArmRYaw,
        ElbowR = a.ElbowR + s * b.ElbowR,
        LegLPitch = a.LegLPitch + s * b.LegLPitch, LegLRoll = a.LegLRoll + s * b.LegLRoll, KneeL = a.KneeL + s * b.KneeL,
        LegRPitch = a.LegRPitch + s * b.LegRPitch, LegRRoll = a.LegRRoll + s * b.LegRRoll, KneeR = a.KneeR + s * b.KneeR,
    };
}
