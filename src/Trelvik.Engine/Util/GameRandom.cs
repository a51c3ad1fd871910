namespace Trelvik.Engine;

/// <summary>
/// The one pseudo-random generator of the program: integers in [min, max), floats in [min, max] with both ends
/// included, a value in [0, 1]. Seedable from the command line and from tests; the same seed gives the same game.
/// </summary>
public static class GameRandom
{
    static ulong s_state = 0x853C49E6748FEA9BUL;
    static readonly object s_lock = new();

    static GameRandom() => Seed(Environment.TickCount);

    public static void Seed(int seed)
    {
        lock (s_lock)
        {
            s_state = 0x853C49E6748FEA9BUL ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL);
            for (var i = 0; i < 4; i++) NextUInt();
        }
    }

    static uint NextUInt()
    {
        // PCG-XSH-RR: small, fast and identical on every machine.
        var old = s_state;
        s_state = old * 6364136223846793005UL + 1442695040888963407UL;
        var xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
    }

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        lock (s_lock)
        {
            var span = (ulong)((long)max - min);
            return (int)(min + (long)(NextUInt() % span));
        }
    }

    /// <summary>A float between a and b, both ends included, whichever is larger.</summary>
    public static float Range(float a, float b)
    {
        lock (s_lock) return a + (b - a) * Unit();
    }

    /// <summary>A value in [0, 1].</summary>
    public static float Value
    {
        get
        {
            lock (s_lock) return Unit();
        }
    }

    // 24 bits over 2^24 - 1 so that both 0 and 1 can come out.
    static float Unit() => (NextUInt() >> 8) / 16777215f;
}
