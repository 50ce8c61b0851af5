/// <summary>The figure's procedural animations: a pose for each animator state at a time into that state.</summary>
public static class FigurePoses
{
    /// <summary>
    /// These strings are matched against the animator's current state, so they must equal its state
    /// names exactly. Idle has no arm of its own in Evaluate and is reached through the default
    /// one.
    /// </summary>
    public const string Running = "Running";
    public const string Idle = "DynIdle";
    public const string Push = "JogBox";
    public const string Death = "Death";
    public const string Jumping = "Jumping";
    public const string Spin = "Spin";
    public const string Dance = "WaveDance";

    private const float Tau = MathF.PI * 2f;
    /// <summary>Strides a second while running: two steps each.</summary>
    public const float RunCycles = 1.7f;
    /// <summary>
    /// Slower than running: 1.3 strides, or 2.6 steps, a second.
    /// </summary>
    public const float PushCycles = 1.3f;

    /// <summary>Seconds a change into <paramref name="state"/> takes to blend from the previous pose.</summary>
    public static float BlendTime(string state) => state == Death ? 0.25f : 0.15f;

    /// <summary>The pose of <paramref name="state"/> after <paramref name="t"/> seconds; unknown states idle.</summary>
    public static FigurePose Evaluate(string state, float t, bool holdsWeapon) => state switch
    {
        Running => Run(t, holdsWeapon),
        Push => PushPose(t, holdsWeapon),
        Death => DeathPose(t),
        Jumping => JumpPose(holdsWeapon),
        Spin => SpinPose(t, holdsWeapon),
        Dance => DancePose(t, holdsWeapon),
        _ => IdlePose(t, holdsWeapon),
    };

    /// <summary>
    /// Legs swing in opposition and each arm against the leg on its side. At phase 0 the left leg
    /// passes the middle going forward, its knee folded to 78 degrees and the hips at their
    /// highest. A quarter stride later it is 38 degrees forward, both knees are at 8 and the hips
    /// are lowest; doubling the phase gives this bob once per step. An armed right arm stays near
    /// -72 and only sways by 4.
    /// </summary>
    private static FigurePose Run(float t, bool holds)
    {
        float phase = t * Tau * RunCycles;
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        return new FigurePose
        {
            HipsHeight = 0.035f * MathF.Cos(2f * phase),
            HipsPitch = 10f,
            HipsRoll = 3f * s,
            HeadPitch = -6f,
            LegLPitch = -38f * s,
            LegRPitch = 38f * s,
            // A knee folds while its leg swings forward.
            KneeL = 8f + 70f * MathF.Max(0f, c),
            KneeR = 8f + 70f * MathF.Max(0f, -c),
            ArmLPitch = 40f * s,
            ArmLRoll = -8f,
            ArmRPitch = holds ? -72f + 4f * s : -40f * s,
            ArmRRoll = holds ? 4f : 8f,
        };
    }

    private static FigurePose IdlePose(float t, bool holds)
    {
        // Half a cycle a second, so one breath takes two seconds.
        float b = MathF.Sin(t * Tau * 0.5f);
        return new FigurePose
        {
            HipsHeight = -0.01f + 0.01f * b,
            HipsPitch = 2f + 1.5f * b,
            LegLRoll = -3f,
            LegRRoll = 3f,
            KneeL = 4f,
            KneeR = 4f,
            ArmLPitch = 4f + 3f * b,
            ArmLRoll = -6f,
            ArmRPitch = holds ? -60f + 2f * b : 4f + 3f * b,
            ArmRRoll = holds ? 4f : 6f,
        };
    }

    /// <summary>
    /// The run's gait bent into a shove: the body leans 28 degrees, the head tilts back up by 22,
    /// and the legs swing around -10 instead of 0, from -34 to 14.
    /// </summary>
    private static FigurePose PushPose(float t, bool holds)
    {
        float phase = t * Tau * PushCycles;
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        return new FigurePose
        {
            HipsHeight = -0.06f + 0.02f * MathF.Cos(2f * phase),
            HipsPitch = 28f,
            HeadPitch = -22f,
            LegLPitch = -24f * s - 10f,
            LegRPitch = 24f * s - 10f,
            KneeL = 20f + 45f * MathF.Max(0f, c),
            KneeR = 20f + 45f * MathF.Max(0f, -c),
            ArmLPitch = -85f + 5f * s,
            ArmLRoll = 8f,
            ArmRPitch = holds ? -80f : -85f - 5f * s,
            ArmRRoll = -8f,
        };
    }

    /// <summary>
    /// The flail's swing shrinks linearly from 15 degrees to nothing at 1.2 s, for example 7.5 at
    /// 0.6 s. The inner Min holds it at zero afterwards; without it the factor would turn negative
    /// and the flailing would grow again. A held weapon makes no difference here.
    /// </summary>
    private static FigurePose DeathPose(float t)
    {
        // Limbs thrown wide, flailing less and less.
        float flail = 15f * MathF.Sin(t * 14f) * (1f - MathF.Min(1f, t / 1.2f));
        return new FigurePose
        {
            HipsPitch = -10f,
            HeadPitch = -25f,
            ArmLPitch = -20f + flail,
            ArmLRoll = -120f,
            ArmRPitch = -20f - flail,
            ArmRRoll = 120f,
            LegLPitch = 10f - flail * 0.5f,
            LegLRoll = -25f,
            LegRPitch = 10f + flail * 0.5f,
            LegRRoll = 25f,
            KneeL = 35f,
            KneeR = 35f,
        };
    }

    /// <summary>
    /// A fixed pose without a time: the only movement comes from the blend into and out of it.
    /// </summary>
    private static FigurePose JumpPose(bool holds) => new()
    {
        HipsHeight = 0.08f,
        HipsPitch = 15f,
        LegLPitch = -70f,
        LegRPitch = -55f,
        KneeL = 95f,
        KneeR = 85f,
        ArmLPitch = -150f,
        ArmLRoll = -20f,
        ArmRPitch = holds ? -72f : -140f,
        ArmRRoll = 20f,
    };

    private static FigurePose SpinPose(float t, bool holds)
    {
        var p = IdlePose(t, holds);
        // Two full turns a second. Yaw is left at zero by the other poses, and the animator
        // applies it to the whole figure rather than to a joint.
        p.Yaw = t * 720f;
        p.ArmLRoll = -70f;
        return p;
    }

    private static FigurePose DancePose(float t, bool holds)
    {
        var p = IdlePose(t, holds);
        p.ArmLPitch = 0f;
        // Zero pitch keeps the left arm in the sideways plane, where it waves overhead between
        // -125 and -175 degrees twice a second, while the hips sway once a second. The right arm
        // keeps its idle pose, armed or not.
        p.ArmLRoll = -150f + 25f * MathF.Sin(t * Tau * 2f);
        p.HipsRoll = 6f * MathF.Sin(t * Tau);
        return p;
    }
}
