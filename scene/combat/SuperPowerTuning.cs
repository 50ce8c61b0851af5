/*
 * Keeps the numbers and colours that the super power's scene is timed and drawn with, plain
 * numbers as compile-time constants, colours and vectors as static readonly values built once at
 * run time.
 */
using System.Numerics;
using Trellan.Platform;

/// <summary>The super power's scene values and looks.</summary>
public static class SuperPowerTuning
{
    /// <summary>
    /// A float although it holds a count, so dividing an int by it keeps the fraction: 2 / 5f is
    /// 0.4.
    /// </summary>
    public const float MaxKillCount = 5f;
    /// <summary>
    /// An int, so dividing another int by it truncates: 1 / 3 gives 0 unless one side is made a
    /// float.
    /// </summary>
    public const int DrawingSeconds = 3;
    public const float KillTime = 0.3f;

    public static readonly Color Meter = Color.FromBytes(168, 92, 255);
    /// <summary>
    /// The constructor takes channels from 0 to 1 with opacity last, where FromBytes takes 0 to
    /// 255; at 0.78 some of what lies behind shows through.
    /// </summary>
    public static readonly Color MeterEmpty = new(0.06f, 0.04f, 0.16f, 0.78f);
    public static readonly Color MeterFrame = new(0.05f, 0.12f, 0.3f, 0.55f);
    public static readonly Color Button = Color.FromBytes(124, 58, 237);
    public static readonly Color FlameOuter = Color.FromBytes(255, 120, 30);
    public static readonly Color FlameInner = Color.FromBytes(255, 214, 64);
    public static readonly Color Hand = Color.FromBytes(255, 236, 214);
    public static readonly Color Moon = Color.FromBytes(250, 246, 214);
    public static readonly Color MoonCrater = Color.FromBytes(222, 216, 178);
    public static readonly Color MoonGlow = new(0.85f, 0.9f, 1f, 0.18f);
    public static readonly Color Prompt = Color.FromBytes(255, 240, 120);

    public static readonly Color Beam = Color.FromBytes(90, 240, 255);
    public static readonly Color BeamCore = Color.FromBytes(220, 255, 255);
    public const float BeamWidth = 0.35f;
    public static readonly Color Line = new(0.85f, 0.97f, 1f, 0.95f);
    public const float LineWidth = 0.14f;

    /// <summary>The hero's place in the sky, in the run camera's space.</summary>
    public static readonly Vector3 HeroLocal = new(0f, 7f, 34f);
    public const float HeroScale = 3.2f;
    public const float HeroRiseSpeed = 6f;
    public static readonly Color HeroSkin = Color.FromBytes(255, 220, 170);
    public static readonly Color HeroSuit = Color.FromBytes(70, 90, 255);
    public static readonly Color HeroCape = Color.FromBytes(240, 40, 80);
    public static readonly Color HeroGold = Color.FromBytes(255, 200, 40);
    public static readonly Color HeroHalo = new(0.45f, 0.8f, 1f, 0.22f);
}
