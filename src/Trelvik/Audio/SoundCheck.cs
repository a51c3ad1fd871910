using System.Diagnostics;
using Raylib_cs;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Audio;

/// <summary>
/// A hidden start-up mode that checks the sound chain on the real device: opens a seeded random battle with the
/// stored preferences, lets the sound manager start as it would (stored volume, tutorial rule), mutes the music,
/// then lays a route from the player's tower with the pointer exactly as a player's drag would, and waits until the
/// route sound has played out. It needs no window: the pointer goes in where the window would feed it.
/// <c>Trelvik --sound-check [--config-dir DIR] [--plays N]</c>: with N above 1 the route sound is played N − 1 more
/// times in the frame the route was laid, straight after the game's own play of it. Prints one summary line; exit code 0 when a route was laid and a
/// device played its sound, 3 when there is no device, 4 when no route could be laid.
/// This is the host's own loop, not game behaviour: it paces frames on the wall clock.
/// </summary>
internal static class SoundCheck
{
    const float Frame = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DebugLog.Echo = false;
        using var prefs = PreferenceStore.OpenForGame(UserFolders.Resolve(options.ConfigDir));
        using var audio = new RaylibAudioBackend();
        var plays = options.SoundCheckPlays;
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs, audio: new RepeatRoute(audio, plays - 1), seed: 1);
        var host = new HeadlessHost(Frame, session.World);
        var player = 开始播放音效.Of(session.World)!;
        player.打开关闭背景音乐(true);

        // The device needs a moment before it really plays (the warm-up silence tells when); a sound played
        // earlier would come late.
        var clock = Stopwatch.StartNew();
        do RealTime(host, Frame);
        while (audio.IsReady && !audio.IsSettled && clock.Elapsed.TotalSeconds < 5);
        var settle = clock.Elapsed.TotalSeconds;

        var laid = LayRoute(host);
        RealTime(host, GameSounds.RouteDrawn.Length + 0.3f);

        Console.WriteLine($"sound-check: device={(audio.IsReady ? "ready" : "none")} settled_after={settle:0.###}s " +
                          $"master={session.World.Audio.MasterVolume:0.###} route={(laid ? "laid" : "none")} plays={plays} " +
                          $"clip={GameSounds.RouteDrawn.Name} length={GameSounds.RouteDrawn.Length:0.###}s");
        return !audio.IsReady ? 3 : laid ? 0 : 4;
    }

    /// <summary>
    /// Passes every sound to the device, and plays the route sound <paramref name="extra"/> more times right after the
    /// game's own play, in the same call: they must all sound, on top of each other. Played later in the frame, a
    /// mixing pass of the device could fall in between and start them a period apart, and two copies of one sound
    /// a period apart can cancel as much as add.
    /// </summary>
    sealed class RepeatRoute(IAudioBackend device, int extra) : IAudioBackend
    {
        public bool IsReady => device.IsReady;

        public void PlayOneShot(AudioClip clip, float volume)
        {
            device.PlayOneShot(clip, volume);
            if (clip != GameSounds.RouteDrawn) return;
            for (var i = 0; i < extra; i++) device.PlayOneShot(clip, volume);
        }

        public void SetMusic(AudioClip? clip, float volume) => device.SetMusic(clip, volume);
    }

    /// <summary>Drags from the player's tower to the nearest tower that takes a route; true once one is laid.</summary>
    static bool LayRoute(HeadlessHost host)
    {
        var own = host.World.Battle()._所有塔.Select(n => n.GetComponent<塔>()).FirstOrDefault(t => t is { _阵营: 1 });
        if (own is null) return false;
        var from = own.Node.Position;
        foreach (var target in host.World.Battle()._所有塔.Where(n => n != own.Node).OrderBy(n => (n.Position - from).Length()).Take(6).ToList())
        {
            var before = own._luxian_List.Count;
            host.PressAtWorld(from);
            host.DragToWorld(target.Position, 12);
            host.Step(3);
            host.Release();
            if (own._luxian_List.Count > before) return true;
        }
        return false;
    }

    static void RealTime(HeadlessHost host, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            host.Step();
            Thread.Sleep(TimeSpan.FromSeconds(Frame));
        }
    }
}
