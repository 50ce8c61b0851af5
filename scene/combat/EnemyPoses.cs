/// <summary>
/// The enemy's clips: a pose for each animator state at a time into it ("Idle", "Run", "JumpIdle", "Jump", "Attack",
/// "Fall", "JumpBack", "GetUp"), and the additive poses of its armour layers (1: helmet, 2: chest plate).
/// </summary>
public static class EnemyPoses
{
    /// <summary>
    /// These names are matched exactly against the animator's current state; a name with no case of
    /// its own gets the idle pose and the 0.2 s blend.
    /// </summary>
    public const string Idle = "Idle", Run = "Run", JumpIdle = "JumpIdle", Jump = "Jump", Attack = "Attack";
    public const string Fall = "Fall", JumpBack = "JumpBack", GetUp = "GetUp";
    /// <summary>
    /// Keep the layer numbers consecutive: EnemyFigureAnimator loops from the first to the last.
    /// </summary>
    public const int HelmetLayer = 1, PlateLayer = 2;

    private const float Tau = MathF.PI * 2f;
    /// <summary>
    /// Full strides per second, so one stride of two steps takes 0.625 s.
    /// </summary>
    public const float RunCycles = 1.6f;
    /// <summary>Seconds of one sword swing of the attack, repeated while it stands.</summary>
    public const float AttackPeriod = 1.1f;
    public const float GetUpTime = 0.8f;

    public static readonly string[] States = { Idle, Run, JumpIdle, Jump, Attack, Fall, JumpBack, GetUp };

    public static float BlendTime(string state) => state switch
    {
        Fall or JumpBack => 0.1f,
        Attack => 0.12f,
        _ => 0.2f,
    };

    /// <summary>The pose of <paramref name="state"/> after <paramref name="t"/> seconds; an unknown state idles.</summary>
    public static EnemyPose Evaluate(string state, float t) => state switch
    {
        Run => RunPose(t),
        JumpIdle => JumpIdlePose(t),
        Jump => JumpPose(t),
        Attack => AttackPose(t),
        Fall => FallPose(t),
        JumpBack => JumpBackPose(t),
        GetUp => GetUpPose(t),
        _ => IdlePose(t),
    };

    /// <summary>What armour layer <paramref name="layer"/> adds at full weight: a guarded head, a heavier stance.</summary>
    public static EnemyPose Layer(int layer) => layer switch
    {
        HelmetLayer => new EnemyPose { HeadPitch = 8f, SpinePitch = 4f },
        PlateLayer => new EnemyPose { ArmLRoll = -10f, ArmRRoll = 8f, LegLRoll = -4f, LegRRoll = 4f, HipsHeight = -0.03f, KneeL = 8f, KneeR = 8f },
        _ => default,
    };

    private static EnemyPose IdlePose(float t)
    {
        // One breath takes 1 / 0.45, about 2.2 s, and b runs from -1 to 1, moving the hips between
        // -0.032 and -0.008.
        float b = MathF.Sin(t * Tau * 0.45f);
        return new EnemyPose
        {
            HipsHeight = -0.02f + 0.012f * b,
            SpinePitch = 4f + 2f * b,
            HeadPitch = -4f,
            ArmLPitch = 8f + 3f * b, ArmLRoll = -10f, ElbowL = -20f,
            ArmRPitch = -35f + 3f * b, ArmRRoll = 8f, ElbowR = -55f,
            LegLPitch = -6f, LegLRoll = -5f, KneeL = 10f,
            LegRPitch = 8f, LegRRoll = 5f, KneeR = 10f,
        };
    }

    private static EnemyPose RunPose(float t)
    {
        float phase = t * Tau * RunCycles;
        // The legs swing in opposite phase: at s = 1 the left thigh is 40 degrees forward and the
        // right one 40 back. A knee bends only while its own leg swings forward, c > 0 for the
        // left and c < 0 for the right, reaching 85 degrees as the thigh passes the middle. The
        // hips use twice the phase because they bob once per step.
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        return new EnemyPose
        {
            HipsHeight = 0.04f * MathF.Cos(2f * phase),
            HipsRoll = 3f * s,
            SpinePitch = 14f, SpineYaw = 6f * s,
            HeadPitch = -10f,
            LegLPitch = -40f * s, KneeL = 10f + 75f * MathF.Max(0f, c),
            LegRPitch = 40f * s, KneeR = 10f + 75f * MathF.Max(0f, -c),
            ArmLPitch = 38f * s, ArmLRoll = -10f, ElbowL = -50f,
            ArmRPitch = -70f + 6f * s, ArmRRoll = 10f, ElbowR = -40f,
        };
    }

    private static EnemyPose JumpIdlePose(float t)
    {
        // A slow sway in the crouch, 0.8 times a second, moving the hips between -0.18 and -0.14.
        float b = MathF.Sin(t * Tau * 0.8f);
        return new EnemyPose
        {
            HipsHeight = -0.16f + 0.02f * b,
            SpinePitch = 22f,
            HeadPitch = -18f,
            LegLPitch = -35f, KneeL = 65f, LegLRoll = -6f,
            LegRPitch = -20f, KneeR = 50f, LegRRoll = 6f,
            ArmLPitch = 20f, ArmLRoll = -25f, ElbowL = -30f,
            ArmRPitch = -110f + 6f * b, ArmRRoll = 12f, ElbowR = -30f,
        };
    }

    private static EnemyPose JumpPose(float t)
    {
        // Up with the sword over the head, legs tucked; the blade comes down as the leap ends.
        float chop = Smooth((t - 0.6f) / 0.5f);
        // The chop runs from 0.6 s to 1.1 s and then holds. The right arm goes from -170 degrees
        // through -115 at 0.85 s to -60, while the legs stay tucked throughout.
        return new EnemyPose
        {
            HipsHeight = 0.05f,
            SpinePitch = -10f + 30f * chop,
            HeadPitch = -5f,
            LegLPitch = -75f, KneeL = 100f,
            LegRPitch = -50f, KneeR = 80f,
            ArmLPitch = -120f, ArmLRoll = -30f, ElbowL = -20f,
            ArmRPitch = -170f + 110f * chop, ArmRRoll = 10f, ElbowR = -30f + 20f * chop,
        };
    }

    private static EnemyPose AttackPose(float t)
    {
        // Time wraps into a fraction of the current swing: 1.65 s leaves 0.55 s of the second
        // swing, so u is 0.5.
        float u = t % AttackPeriod / AttackPeriod;
        // Wind up over the first 40 %, strike down through the next 20 %, then come back to guard.
        float raise = Smooth(u / 0.4f);
        // Each phase stays 0 before its window and 1 after it, so the offsets add up. The arm
        // starts at -35 degrees, reaches -170 at u = 0.4 and -30 at u = 0.6, and holds there until
        // u = 0.75.
        float strike = Smooth((u - 0.4f) / 0.2f);
        float back = Smooth((u - 0.75f) / 0.25f);
        float arm = -35f + (-135f) * raise + 140f * strike + 30f * back;
        // The spine's offsets cancel over one swing: its pitch goes 4, -6, 29 and back to 4. The
        // factor strike * (1 - back) is a pulse that is full after the blow and fades out by the
        // end.
        return new EnemyPose
        {
            HipsHeight = -0.04f - 0.05f * strike * (1f - back),
            SpinePitch = 4f - 10f * raise + 35f * strike - 25f * back,
            SpineYaw = -15f * raise + 25f * strike - 10f * back,
            HeadPitch = -6f,
            ArmLPitch = 10f - 30f * strike * (1f - back), ArmLRoll = -20f, ElbowL = -30f,
            ArmRPitch = arm, ArmRRoll = 10f, ElbowR = -55f + 35f * raise - 20f * strike * (1f - back),
            LegLPitch = -22f, LegLRoll = -6f, KneeL = 20f,
            LegRPitch = 18f, LegRRoll = 6f, KneeR = 14f,
        };
    }

    private static EnemyPose FallPose(float t)
    {
        // The limbs shake about 2.5 times a second, with a swing that shrinks from 18 degrees to
        // nothing at 1 s. Max stops it from growing again after that.
        float flail = 18f * MathF.Sin(t * 16f) * MathF.Max(0f, 1f - t);
        return new EnemyPose
        {
            HipsPitch = -55f * Smooth(t / 0.4f),
            SpinePitch = -15f,
            HeadPitch = 15f,
            ArmLPitch = -100f + flail, ArmLRoll = -50f, ElbowL = -20f,
            ArmRPitch = -100f - flail, ArmRRoll = 50f, ElbowR = -20f,
            LegLPitch = -60f - flail, KneeL = 40f,
            LegRPitch = -40f + flail, KneeR = 30f,
        };
    }

    private static EnemyPose JumpBackPose(float t)
    {
        // A pulse: k rises to 1 by 0.3 s, holds until 0.5 s and is back to 0 at 0.8 s. What
        // remains then is a standing guard made of the terms without k.
        float k = Smooth(t / 0.3f) * (1f - Smooth((t - 0.5f) / 0.3f));
        return new EnemyPose
        {
            HipsHeight = -0.05f * k,
            SpinePitch = -28f * k,
            HeadPitch = 18f * k,
            ArmLPitch = -60f * k, ArmLRoll = -35f, ElbowL = -20f,
            ArmRPitch = -35f - 40f * k, ArmRRoll = 25f * k + 8f, ElbowR = -55f,
            LegLPitch = -25f * k, KneeL = 20f,
            LegRPitch = 10f, KneeR = 15f,
        };
    }

    private static EnemyPose GetUpPose(float t)
    {
        // Half risen at 0.4 s and fully up at GetUpTime; after that the clamp in Smooth keeps it
        // at 1.
        float up = Smooth(t / GetUpTime);
        var kneel = new EnemyPose
        {
            HipsHeight = -0.45f,
            SpinePitch = 35f, HeadPitch = -15f,
            LegLPitch = -80f, KneeL = 100f,
            LegRPitch = 20f, KneeR = 120f,
            ArmLPitch = -40f, ArmLRoll = -20f, ElbowL = -40f,
            ArmRPitch = -20f, ArmRRoll = 15f, ElbowR = -50f,
        };
        // The target is the moving idle pose at the same t, so the figure is already breathing as
        // it rises and then carries on as in Idle.
        return EnemyPose.Lerp(kneel, IdlePose(t), up);
    }

    private static float Smooth(float x)
    {
        // Clamping lets callers pass times from before or after a phase: negative input gives 0
        // and input above 1 gives 1.
        x = Math.Clamp(x, 0f, 1f);
        // The curve is flat at both ends, so movements start and stop gently: 0.25 gives about
        // 0.16, and 0.5 gives 0.5.
        return x * x * (3f - 2f * x);
    }
}
