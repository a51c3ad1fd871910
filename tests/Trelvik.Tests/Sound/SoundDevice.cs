using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Trelvik.Engine;

namespace Trelvik.Tests.Sound;

/// <summary>
/// The private sound server that scripts/test.sh starts (PULSE_SERVER, and TRELVIK_TEST_SINK naming its null sink):
/// records what the program plays with parec and measures it with sox.
/// </summary>
internal static class SoundDevice
{
    const int Rate = 44100;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static string Sink =>
        Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 } &&
        Environment.GetEnvironmentVariable("TRELVIK_TEST_SINK") is { Length: > 0 } sink
            ? sink
            : throw new InvalidOperationException(
                "This test needs the private sound server that ./scripts/test.sh starts (PULSE_SERVER and TRELVIK_TEST_SINK).");

    /// <summary>What the program played, as sox measured it.</summary>
    /// <param name="PeakDb">The loudest sample, in dB of full scale.</param>
    /// <param name="EnergyDb">The whole recording's energy (sum of squared samples over the rate), in dB: unlike an
    /// average it does not depend on how much silence was recorded around the sound.</param>
    /// <param name="SoundingSeconds">How long it is louder than −45 dB, from first to last such sample.</param>
    public sealed record Recording(double PeakDb, double EnergyDb, double SoundingSeconds, string ProgramOutput);

    /// <summary>
    /// Runs the program's sound check (a route laid by the pointer in a seeded random battle, music muted) with a
    /// preference store holding a finished tutorial and the given master volume, and records the sink meanwhile.
    /// </summary>
    public static Recording RecordSoundCheck(float masterVolume, int plays = 1)
    {
        var sink = Sink;
        var dir = Directory.CreateTempSubdirectory("trelvik-sound-");
        var config = Path.Combine(dir.FullName, "config");
        var prefs = PreferenceStore.Open(config);
        prefs.SetInt("新手教程", 1);
        prefs.SetFloat("声音大小", masterVolume);
        Assert.True(prefs.Save(), prefs.Problem);

        var wav = Path.Combine(dir.FullName, "rec.wav");
        // The recording is known by a name of its own: a count of the server's recordings would be fooled by one of
        // an earlier check that the server has not let go yet.
        var stream = "trelvik-test-" + Guid.NewGuid().ToString("N");
        // A short latency, so what was played is in the file by the time the program has exited.
        using var parec = Start("parec", "-d", sink + ".monitor", "--file-format=wav", "--channels=1", $"--rate={Rate}",
            "--format=s16le", "--latency-msec=20", "--stream-name=" + stream, wav);
        try
        {
            WaitFor(() => IsRecording(stream), () => parec.HasExited
                ? $"parec ended ({parec.ExitCode}) before it recorded: {parec.StandardError.ReadToEnd()}"
                : null, "parec never connected to the sound server");

            var game = typeof(Trelvik.Program).Assembly.Location;
            using var run = Start("dotnet", game, "--sound-check", "--config-dir", config, "--plays", plays.ToString(CultureInfo.InvariantCulture));
            var output = Finish(run, "the sound check");
            Assert.True(run.ExitCode == 0, $"the sound check failed ({run.ExitCode}):\n{output}");

            Interrupt(parec);
            Assert.True(parec.WaitForExit(Patience), "parec did not stop");

            var stat = Sox(wav, "-n", "stat");
            var sounding = Sox(wav, "-n", "silence", "1", "0.005", "-45d", "reverse", "silence", "1", "0.005", "-45d", "reverse", "stat");
            var peak = Number(stat, "Maximum amplitude:");
            var rms = Number(stat, @"RMS\s+amplitude:");
            var energy = rms * rms * Number(stat, "Samples read:") / Rate;
            return new Recording(20 * Math.Log10(peak), 10 * Math.Log10(energy), Number(sounding, @"Length \(seconds\):"), output);
        }
        finally
        {
            if (!parec.HasExited) parec.Kill();
            parec.WaitForExit();
            dir.Delete(recursive: true);
        }
    }

    static Process Start(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException($"cannot start {file}");
    }

    /// <summary>Waits for a process to end and returns its output and error text (read together, so neither pipe fills).</summary>
    static string Finish(Process p, string what)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(Patience), $"{what} did not finish");
        p.WaitForExit();
        return output.Result + error.Result;
    }

    static void Interrupt(Process p)
    {
        // SIGINT lets parec finish the file's header.
        using var kill = Start("kill", "-INT", p.Id.ToString(CultureInfo.InvariantCulture));
        Finish(kill, "kill");
    }

    static string Sox(params string[] args)
    {
        using var p = Start("sox", args);
        var text = Finish(p, "sox");
        Assert.True(p.ExitCode == 0, $"sox {string.Join(' ', args)} failed:\n{text}");
        return text;
    }

    /// <summary>Whether the sound server has a recording stream of this name.</summary>
    static bool IsRecording(string name)
    {
        using var p = Start("pactl", "list", "source-outputs");
        var text = Finish(p, "pactl");
        return text.Contains($"media.name = \"{name}\"", StringComparison.Ordinal);
    }

    /// <summary>Polls until the condition holds; fails at once with what <paramref name="gone"/> says, or after the patience.</summary>
    static void WaitFor(Func<bool> condition, Func<string?> gone, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (gone() is { } why) Assert.Fail(why);
            Assert.True(clock.Elapsed < Patience, failure);
            Thread.Sleep(20);
        }
    }

    static double Number(string text, string label)
    {
        var m = Regex.Match(text, label + @"\s+(\S+)");
        Assert.True(m.Success, $"no '{label}' in:\n{text}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
