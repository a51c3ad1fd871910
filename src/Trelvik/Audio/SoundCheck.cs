using System.Diagnostics;
using Raylib_cs;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Audio;

/// <summary>
/// A hidden start-up mode for checking the sound chain on a real device: builds the game, lets the sound manager
/// start as the entrance would (stored volume, tutorial rule), mutes the music, plays the route-drawn effect through
/// the sound-effect player on "Canvas", waits until it has sounded and exits.
/// <c>Trelvik --sound-check [--config-dir DIR]</c>; exit code 0 when a device played it, 3 when there is none.
/// The host's own loop, not game behaviour: it paces frames on the wall clock.
/// </summary>
internal static class SoundCheck
{
    public const string Option = "--sound-check";

    public static int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var folder = OptionValue(args, "--config-dir") ?? PreferenceStore.DefaultFolder();
        var prefs = PreferenceStore.Open(folder);
        using var audio = new RaylibAudioBackend();
        var session = new GameSession(prefs: prefs, audio: audio);
        session.Scene.SoundManager.SetActive(true);
        var player = session.World.Find("Canvas")!.GetComponent<开始播放音效>()!;
        player.打开关闭背景音乐(true);

        const float frame = 1f / 60f;
        // The manager applies the stored volume in its first frame. The device needs a moment before it really
        // plays (the warm-up silence tells when); a sound played earlier would come late and miss the recording.
        var clock = Stopwatch.StartNew();
        do RunFor(session, frame, frame);
        while (audio.IsReady && !audio.IsSettled && clock.Elapsed.TotalSeconds < 5);
        var settle = clock.Elapsed.TotalSeconds;
        player.拉线();
        RunFor(session, GameSounds.RouteDrawn.Length + 0.3f, frame);

        Console.WriteLine($"sound-check: device={(audio.IsReady ? "ready" : "none")} master={session.World.Audio.MasterVolume:0.###} clip={GameSounds.RouteDrawn.Name} length={GameSounds.RouteDrawn.Length:0.###}s settled_after={settle:0.###}s");
        return audio.IsReady ? 0 : 3;
    }

    static void RunFor(GameSession session, float seconds, float frame)
    {
        for (var t = 0f; t < seconds; t += frame)
        {
            session.Frame(frame);
            Thread.Sleep(TimeSpan.FromSeconds(frame));
        }
    }

    static string? OptionValue(string[] args, string name)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == name && i + 1 < args.Length) return args[i + 1];
            if (args[i].StartsWith(name + "=", StringComparison.Ordinal)) return args[i][(name.Length + 1)..];
        }
        return null;
    }
}
