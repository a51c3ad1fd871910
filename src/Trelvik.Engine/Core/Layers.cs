namespace Trelvik.Engine;

/// <summary>
/// The scene's named layers, 0..31. Layer 0 is "Default"; the game names the rest ("ta", "xiaobing") once at
/// start-up. Masks are bit sets of layers.
/// </summary>
public static class Layers
{
    static readonly string?[] s_names = new string?[32];
    static readonly object s_lock = new();

    static Layers()
    {
        s_names[0] = "Default";
        s_names[2] = "Ignore Raycast";
        s_names[5] = "UI";
    }

    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>The layer's number, created on first use.</summary>
    public static int Get(string name)
    {
        // A layer once named keeps its number, so a name already there is found without the lock: every soldier made
        // asks for its layer, on as many threads as worlds run.
        for (var i = 0; i < 32; i++)
            if (Volatile.Read(ref s_names[i]) == name) return i;
        lock (s_lock)
        {
            for (var i = 0; i < 32; i++)
                if (s_names[i] == name) return i;
            for (var i = 8; i < 32; i++)
                if (s_names[i] is null)
                {
                    Volatile.Write(ref s_names[i], name);
                    return i;
                }
            throw new InvalidOperationException("All 32 layers are in use.");
        }
    }

    /// <summary>A mask of the named layers.</summary>
    public static int Mask(params string[] names)
    {
        var m = 0;
        foreach (var n in names) m |= 1 << Get(n);
        return m;
    }
}
