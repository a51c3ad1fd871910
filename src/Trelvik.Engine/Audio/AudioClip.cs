namespace Trelvik.Engine;

/// <summary>
/// A sound: mono samples at a rate. Its samples can be given, or made the first time they are asked for (once,
/// whichever thread asks first; the others wait), so a world that never plays a sound never makes one.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip whose samples <paramref name="make"/> makes when they are first needed.</summary>
    public AudioClip(string name, int sampleRate, Func<float[]> make)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples => _samples.Value;
    /// <summary>True once the samples exist (asking for them now does not wait).</summary>
    public bool IsMade => _samples.IsValueCreated;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Host-side cache slot (the device's sound handle); the engine never reads it.</summary>
    public object? HostData { get; set; }

    public override string ToString() => IsMade ? $"AudioClip({Name} {Length:0.00}s)" : $"AudioClip({Name}, not made yet)";
}
