namespace Trelvik.Engine;

/// <summary>
/// A world's pseudo-random generator: integers in [min, max), floats in [min, max] with both ends included, a
/// value in [0, 1]. Each world owns one (<see cref="World.Random"/>), so two worlds in one process draw their own
/// sequences; the same seed gives the same sequence, and so the same game, on every machine. Not safe to share
/// between threads: a world runs on one thread at a time, and so does its generator.
/// </summary>
public sealed class GameRandom
{
    /// <summary>The seed of a world nobody seeded: tests and tools get the same game every run.</summary>
    public const int DefaultSeed = 0;

    ulong _state;

    public GameRandom(int seed = DefaultSeed) => Seed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> again from its beginning.</summary>
    public void Seed(int seed)
    {
        LastSeed = seed;
        _state = 0x853C49E6748FEA9BUL ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL);
        for (var i = 0; i < 4; i++) NextUInt();
    }

    /// <summary>The seed the sequence last started from (a state written back leaves it as it was).</summary>
    public int LastSeed { get; private set; }

    /// <summary>
    /// Where the sequence stands: read it to note the point, write it back to carry on from there exactly (a
    /// recorded battle starts its generator where the recorded one stood).
    /// </summary>
    public ulong State
    {
        get => _state;
        set => _state = value;
    }

    uint NextUInt()
    {
        // PCG-XSH-RR: small, fast and identical on every machine.
        var old = _state;
        _state = old * 6364136223846793005UL + 1442695040888963407UL;
        var xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
    }

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A float between a and b, both ends included, whichever is larger.</summary>
    public float Range(float a, float b) => a + (b - a) * Unit();

    /// <summary>A value in [0, 1].</summary>
    public float Value => Unit();

    // 24 bits over 2^24 - 1 so that both 0 and 1 can come out.
    float Unit() => (NextUInt() >> 8) / 16777215f;
}
