using System.Diagnostics;
using System.Globalization;

namespace Trelvik.Tests.Sound;

/// <summary>
/// A sound server of a test's own, with a null sink, for tests that stop it: the one the test script starts is
/// shared by the other sound tests and must stay up.
/// </summary>
internal sealed class PrivateSoundServer : IDisposable
{
    readonly DirectoryInfo _dir;
    readonly Process _server;

    PrivateSoundServer(DirectoryInfo dir, Process server)
    {
        _dir = dir;
        _server = server;
    }

    /// <summary>What clients set PULSE_SERVER to.</summary>
    public string Address => $"unix:{Path.Combine(_dir.FullName, "native")}";

    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    string LogPath => Path.Combine(_dir.FullName, "server.log");

    /// <summary>Starts the server and waits until it answers.</summary>
    public static PrivateSoundServer Start()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-pulse-");
        Directory.CreateDirectory(Path.Combine(dir.FullName, "run"));
        Directory.CreateDirectory(Path.Combine(dir.FullName, "home"));
        var script = Path.Combine(dir.FullName, "default.pa");
        File.WriteAllText(script, $"""
            load-module module-null-sink sink_name=nullsink
            load-module module-native-protocol-unix auth-anonymous=1 socket={Path.Combine(dir.FullName, "native")}
            set-default-sink nullsink

            """);
        // Its output goes to a file through the shell, so the server never waits on a pipe nobody reads.
        var info = new ProcessStartInfo("sh") { UseShellExecute = false };
        info.ArgumentList.Add("-c");
        // Started as the test script starts its own (see there why): no display, no session bus, no real-time
        // threads, no memory shared with clients.
        info.ArgumentList.Add("exec pulseaudio -n -F \"$1\" --daemonize=no --exit-idle-time=-1 --use-pid-file=no --no-cpu-limit " +
                              "--realtime=no --disable-shm=yes --log-level=info --log-time=yes </dev/null >\"$2\" 2>&1");
        info.ArgumentList.Add("sh");
        info.ArgumentList.Add(script);
        info.ArgumentList.Add(Path.Combine(dir.FullName, "server.log"));
        info.Environment["XDG_RUNTIME_DIR"] = Path.Combine(dir.FullName, "run");
        info.Environment["HOME"] = Path.Combine(dir.FullName, "home");
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent";
        var server = new PrivateSoundServer(dir, Process.Start(info)!);
        try
        {
            server.WaitFor(() => server.Pactl("info").Code == 0, 20, "the sound server to answer");
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>How many playback streams the server has.</summary>
    public int PlaybackStreams()
    {
        var (code, output) = Pactl("list", "short", "sink-inputs");
        return code == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length : 0;
    }

    /// <summary>Sends the server a signal (TERM, KILL…) and waits for it to end.</summary>
    public void Stop(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, _server.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.True(_server.WaitForExit(10_000), "the sound server did not end");
    }

    public void WaitFor(Func<bool> condition, float seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_server.HasExited) throw new InvalidOperationException($"The sound server ended while waiting for {what}:\n{Log}");
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Waited {seconds} s for {what}:\n{Log}");
            Thread.Sleep(100);
        }
    }

    (int Code, string Output) Pactl(params string[] args)
    {
        var info = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-s");
        info.ArgumentList.Add(Address);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            return (-1, "");
        }
        return (p.ExitCode, output.Result);
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
        try
        {
            _dir.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A socket left behind is harmless.
        }
    }
}
