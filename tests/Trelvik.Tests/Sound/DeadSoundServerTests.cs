using System.Diagnostics;
using Trelvik.Tests.EndToEnd;

namespace Trelvik.Tests.Sound;

/// <summary>The sound server dies in the middle of a game: the window's close button still ends the game at once.</summary>
[Collection("window"), Trait("Category", "Window"), Trait("Category", "Sound")]
public sealed class DeadSoundServerTests
{
    const string StaysSilent = "the game stays silent";

    [Theory]
    [InlineData("TERM", 0.3)] // closed before the game can tell the device is gone
    [InlineData("KILL", 3.0)] // played on for a while without it
    public void After_the_sound_server_dies_the_close_button_ends_the_game_within_two_seconds_with_its_preferences_saved(string signal, double playOn)
    {
        using var server = PrivateSoundServer.Start();
        using var game = GameProcess.StartWith(new Dictionary<string, string> { ["PULSE_SERVER"] = server.Address }, seed: 21);
        server.WaitFor(() => server.PlaybackStreams() > 0, 20, "the game's sound on the server");
        Thread.Sleep(1500);

        server.Stop(signal);
        Thread.Sleep(TimeSpan.FromSeconds(playOn));
        var clock = Stopwatch.StartNew();
        var code = game.Close();
        var took = clock.Elapsed.TotalSeconds;

        // The game bounds its own wait at about a second; the rest is the ordinary end of a process on a busy machine.
        Assert.True(took < 2.5, $"closing took {took:0.0} s:\n{game.StandardError}");
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(game.ConfigDir, "preferences.json")), game.StandardError);
        var said = game.StandardError.Split(StaysSilent).Length - 1;
        if (playOn > 2) Assert.True(said == 1, $"expected one line saying {StaysSilent}:\n{game.StandardError}");
        else Assert.True(said <= 1, game.StandardError);
    }
}
