namespace Trelvik.Engine;

/// <summary>A sound made in code: mono float samples in −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Host-side cache slot (the device's sound handle); the engine never reads it.</summary>
    public object? HostData { get; set; }

    public override string ToString() => $"AudioClip({Name} {Length:0.00}s)";
}
