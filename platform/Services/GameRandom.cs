// The one place System.Random may be used: everything else draws from here, seeded.
#pragma warning disable RS0030

namespace Trellan.Platform;

/// <summary>The game's one source of randomness, seedable so runs replay.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
        Decor = new GameRandom(DecorSeed(seed), this);
    }

    private GameRandom(int seed, GameRandom owner)
    {
        _random = new Random(seed);
        Seed = seed;
        Decor = this;
    }

    /// <summary>
    /// A second stream for what only looks random (spinning decorations, particle bursts): those draw when an object
    /// is first made or shown, which depends on what earlier runs left in the pools, and must not shift the draws
    /// that decide a run.
    /// </summary>
    public GameRandom Decor { get; }

    public int Seed { get; private set; }

    /// <summary>Starts the stream afresh from <paramref name="seed"/>, and the decoration stream with it.</summary>
    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
        if (Decor != this) Decor.Reseed(DecorSeed(seed));
    }

    private static int DecorSeed(int seed) => unchecked(seed * -1640531535 + 0x5BD1E995);

    // Draws made aside, by work that must not move the game's stream.
    private readonly Random _aside = new(0);

    /// <summary>
    /// Runs <paramref name="work"/> with its draws taken from a side stream, so that the game's stream goes on as if
    /// it had not run: for making copies ahead of need (a pooled object draws its values again when it is handed out).
    /// </summary>
    public void Aside(Action work)
    {
        var kept = _random;
        _random = _aside;
        try { work(); }
        finally { _random = kept; }
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [min, max], both bounds included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw on a grid of 2^24 + 1 points so both ends can come up.
        int k = _random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A double in [0, 1), as <see cref="Random.NextDouble"/> draws it (content generators).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>An integer in [0, max).</summary>
    public int Next(int maxExclusive) => _random.Next(maxExclusive);
}
