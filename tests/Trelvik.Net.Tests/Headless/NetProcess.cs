/*
 * Starts Trelvik.dll as a child process and lets a test follow it through its text and exit code.
 * Host, Join and Program build the command line, and the private constructor starts the process
 * and begins reading both streams into two buffers, each behind its own lock. A test polls those
 * buffers with WaitFor, then calls End, after which the output is complete. Dispose kills a
 * process that still runs.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Trelvik.Net.Tests.Headless;

/// <summary>One machine of a headless network game: the real program in a process of its own, on this machine only.</summary>
public sealed partial class NetProcess : IDisposable
{
    readonly Process _p;
    readonly StringBuilder _out = new(), _err = new();

    NetProcess(IEnumerable<string> args)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var psi = new ProcessStartInfo(DotnetHost) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trelvik.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = Cache.Value;
        _p = Process.Start(psi)!;
        // These handlers run on other threads than the test's, hence the locks. Both streams are
        // read all the time, because a child blocks once a pipe that nobody empties is full.
        _p.OutputDataReceived += (_, e) => { lock (_out) _out.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { lock (_err) _err.AppendLine(e.Data); };
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    /// <summary>
    /// Made once, on first use, and shared by the processes of this test run, which keeps them out
    /// of the user's own cache folder.
    /// </summary>
    static readonly Lazy<string> Cache = new(() => Directory.CreateTempSubdirectory("trelvik-net-tests-cache-").FullName);

    /// <summary>
    /// Reuses the running dotnet when the tests themselves run under it; under another test runner
    /// it falls back to the dotnet found on the path.
    /// </summary>
    static string DotnetHost => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    public string Output { get { lock (_out) return _out.ToString(); } }
    public string Errors { get { lock (_err) return _err.ToString(); } }
    public int Id => _p.Id;

    /// <summary>A host on a port the system picks; returns once it says which.</summary>
    public static (NetProcess Host, int Port) Host(params string[] args)
    {
        var host = new NetProcess(["host", "--headless", "--port", "0", .. args]);
        var port = 0;
        // The condition also delivers the result: "hosting on port 51234" sets port to 51234. A
        // number that does not fit an int counts as no match, so the wait goes on.
        host.WaitFor(() => HostingOn().Match(host.Errors) is { Success: true } m && int.TryParse(m.Groups[1].Value, out port), 30, "the host to open its port");
        return (host, port);
    }

    /// <summary>The program with any other command line (a replay's verification).</summary>
    public static NetProcess Program(params string[] args) => new(args);

    public static NetProcess Join(int port, params string[] args) => new(["join", "--headless", $"127.0.0.1:{port}", .. args]);

    [GeneratedRegex(@"hosting on port (\d+)")]
    private static partial Regex HostingOn();

    [GeneratedRegex(@"^network game over seat=(\d+) turns=(\d+) digest=([0-9a-f]{16})$", RegexOptions.Multiline)]
    public static partial Regex GameOver();

    public void WaitFor(Func<bool> what, double seconds, string waitingFor)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!what())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"no sign of {waitingFor} within {seconds} s; standard error:\n{Errors}");
            // Looks once more after the exit, since the awaited line may have arrived between the
            // first look and the end of the process.
            if (_p.HasExited && !what()) throw new InvalidOperationException($"the program ended (code {_p.ExitCode}) before {waitingFor}; standard error:\n{Errors}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the program to end (at most <paramref name="seconds"/>); its exit code.</summary>
    public int End(double seconds = 90)
    {
        if (!_p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            // Killed before throwing, so a program that hangs does not outlive the failed test.
            _p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {seconds} s; standard error:\n{Errors}");
        }
        _p.WaitForExit(); // the output's last lines
        return _p.ExitCode;
    }

    public void Kill() => _p.Kill(entireProcessTree: true);

    public void Dispose()
    {
        // Process.Dispose releases the handle alone and would leave the child running.
        if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        _p.Dispose();
    }
}
