namespace Pathfire.Desktop.Audio;

/// <summary>White noise in [-1, 1] from a xorshift generator: the same seed always gives the same noise.</summary>
struct Noise(uint seed)
{
    uint state = seed == 0 ? 1u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
