/// <summary>
/// The joint angles of a figure, in degrees. Pitch turns about x (positive swings a hanging limb backward and leans
/// the body forward); roll turns about z (positive swings a hanging limb toward +x).
/// </summary>
public struct FigurePose
{
    public float HipsHeight;
    public float HipsPitch;
    public float HipsRoll;
    public float HeadPitch;
    public float ArmLPitch, ArmLRoll;
    public float ArmRPitch, ArmRRoll;
    public float LegLPitch, LegLRoll;
    public float LegRPitch, LegRRoll;
    public float KneeL, KneeR;
    public float Yaw;

    public static FigurePose Lerp(in FigurePose a, in FigurePose b, float t) => new()
    {
        HipsHeight = a.HipsHeight + (b.HipsHeight - a.HipsHeight) * t,
        HipsPitch = a.HipsPitch + (b.HipsPitch - a.HipsPitch) * t,
        HipsRoll = a.HipsRoll + (b.HipsRoll - a.HipsRoll) * t,
        HeadPitch = a.HeadPitch + (b.HeadPitch - a.HeadPitch) * t,
        ArmLPitch = a.ArmLPitch + (b.ArmLPitch - a.ArmLPitch) * t,
        ArmLRoll = a.ArmLRoll + (b.ArmLRoll - a.ArmLRoll) * t,
        ArmRPitch = a.ArmRPitch + (b.ArmRPitch - a.ArmRPitch) * t,
        ArmRRoll = a.ArmRRoll + (b.ArmRRoll - a.ArmRRoll) * t,
        LegLPitch = a.LegLPitch + (b.LegLPitch - a.LegLPitch) * t,
        LegLRoll = a.LegLRoll + (b.LegLRoll - a.LegLRoll) * t,
        LegRPitch = a.LegRPitch + (b.LegRPitch - a.LegRPitch) * t,
        LegRRoll = a.LegRRoll + (b.LegRRoll - a.LegRRoll) * t,
        KneeL = a.KneeL + (b.KneeL - a.KneeL) * t,
        KneeR = a.KneeR + (b.KneeR - a.KneeR) * t,
        Yaw = a.Yaw + (b.Yaw - a.Yaw) * t,
    };
}
