/*
 * Stands in for real sound output: one-shots pile up in call order, while each music call replaces
 * the last, a null clip leaving a null name.
 */
using Trelvik.Engine;

namespace Trelvik.Testing;

/// <summary>Remembers what was played, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<(string Clip, float Volume)> Played { get; } = new();
    public (string? Clip, float Volume) Music { get; private set; }
    public bool IsReady => true;
    public void PlayOneShot(AudioClip clip, float volume) => Played.Add((clip.Name, volume));
    public void SetMusic(AudioClip? clip, float volume) => Music = (clip?.Name, volume);
}
