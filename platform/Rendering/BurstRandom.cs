namespace Trellan.Platform;

/// <summary>
/// A small generator (xorshift) an effect seeds once per play from the scene's random numbers, so the number of
/// particles an effect draws never shifts the game's own sequence of draws.
/// </summary>
internal struct BurstRandom
{
    private uint _state;

    public BurstRandom(int seed) { _state = (uint)seed * 2654435761u + 0x9E3779B9u; if (_state == 0) _state = 1; }

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return (x >> 8) / 16777216f;
    }

    public float Range(float min, float max) => max <= min ? min : min + (max - min) * Next();
}
