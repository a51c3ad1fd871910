using System.Diagnostics;

namespace Trelvik.Tests.Host;

/// <summary>
/// scripts/test.sh and .ci/run on a machine whose display and sound server are installed but do not start: the
/// tests that need them are skipped, not failed, and the closing line counts them. The programs the scripts start
/// are stand-ins on the PATH (the display and sound servers fail at once, dotnet writes one result file and lists
/// two tests when asked for the skipped ones), so nothing real is installed, started or tested.
/// </summary>
public sealed class TestScriptTests
{
    static readonly Dictionary<string, string> s_standIns = new()
    {
        ["Xvfb"] = "echo 'Fatal server error: no screens found' >&2; exit 1",
        ["pulseaudio"] = "echo 'E: [pulseaudio] main.c: Daemon startup failed.' >&2; exit 1",
        ["pactl"] = "exit 1",
        ["parec"] = "exit 1",
        ["sox"] = "exit 1",
        ["dotnet"] = """
            printf '%s\n' "$*" >>"$STAND_IN_LOG"
            dir="" prev=""
            for a in "$@"; do
                if [ "$a" = --list-tests ]; then
                    printf 'The following Tests are available:\n    A.Window_test\n    A.Sound_test(how: "x")\n'
                    exit 0
                fi
                [ "$prev" = --results-directory ] && dir="$a"
                prev="$a"
            done
            cat >"$dir/stand-in.trx" <<'TRX'
            <?xml version="1.0" encoding="utf-8"?>
            <TestRun xmlns="http://microsoft.com/schemas/VisualStudio/TeamTest/2010"><ResultSummary outcome="Completed"><Counters total="3" executed="3" passed="3" failed="0" error="0" timeout="0" aborted="0" /></ResultSummary></TestRun>
            TRX
            """,
    };

    [Theory]
    [InlineData("scripts/test.sh")]
    [InlineData(".ci/run")]
    public async Task A_display_and_sound_server_that_do_not_start_skip_their_tests_and_are_counted(string script)
    {
        var root = SourceTree.Root;
        if (root is null || !OperatingSystem.IsLinux()) return; // the scripts are the source tree's
        var work = Directory.CreateTempSubdirectory("trelvik-script-").FullName;
        try
        {
            var bin = Directory.CreateDirectory(Path.Combine(work, "bin")).FullName;
            foreach (var (name, body) in s_standIns)
            {
                var path = Path.Combine(bin, name);
                File.WriteAllText(path, "#!/bin/bash\n" + body + "\n");
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            var results = Path.Combine(work, "results");
            var log = Path.Combine(work, "dotnet.log");
            var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(root, script));
            psi.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
            psi.Environment["TRELVIK_TEST_RESULTS"] = results;
            psi.Environment["TRELVIK_NO_INSTALL"] = "1";
            psi.Environment["STAND_IN_LOG"] = log;
            psi.Environment["TMPDIR"] = work;
            foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "PULSE_SERVER", "TRELVIK_TEST_SINK" }) psi.Environment.Remove(name);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            using (var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2))) await p.WaitForExitAsync(cancel.Token);
            var said = await error;
            var printed = await output;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {said}");
            Assert.DoesNotContain("died", said);
            Assert.Contains("SKIPPING the tests in categories: Window Sound", said);
            Assert.Contains("note: 2 tests in categories Window Sound were skipped", said);
            // One run of everything else, and the listing of what was skipped.
            var runs = File.ReadAllLines(log);
            Assert.Contains(runs, r => r.StartsWith("test Trelvik.sln", StringComparison.Ordinal) && r.Contains("Category!=Window&Category!=Sound", StringComparison.Ordinal));
            Assert.Equal(["A.Window_test", "A.Sound_test(how: \"x\")"], File.ReadAllLines(Path.Combine(results, "skipped-tests.txt")));
            if (script == ".ci/run") Assert.Equal("3 passed, 0 failed, 2 skipped", printed.TrimEnd('\n').Split('\n')[^1]);
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }
}
