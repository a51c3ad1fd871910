/*
 * Starts the program for a screenshot under a faulty condition and checks its exit code and what
 * it writes to each stream. Each test sets up its obstacle in a temporary folder, runs the shared
 * Screenshot helper, then counts matching lines, so a repeated message fails as a missing one
 * does. The folder is deleted even when a check fails.
 */
using System.Diagnostics;

namespace Trelvik.Tests.EndToEnd;

/// <summary>What the program says on its streams when something goes wrong: each thing once, with its reason.</summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class ProgramMessagesTests
{
    /// <summary>
    /// Reading of both streams begins before the wait, so a full pipe cannot stall the program. A
    /// run longer than a minute ends in a cancellation exception instead of a result.
    /// </summary>
    static async Task<(int Code, string Output, string Error)> Screenshot(string path, string config)
    {
        var psi = GameProcess.StartInfo(["--random-battle", "--seed", "1", "--screenshot", path, "--after", "0.1", "--config-dir", config]);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(cancel.Token);
        return (p.ExitCode, await output, await error);
    }

    [Fact]
    public async Task A_damaged_preference_file_is_told_once()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-messages-");
        try
        {
            var config = Path.Combine(dir.FullName, "config");
            Directory.CreateDirectory(config);
            // The JSON breaks off after the colon, so it cannot be parsed. The run must still end
            // with 0.
            File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"x\": ");
            var (code, _, error) = await Screenshot(Path.Combine(dir.FullName, "shot.png"), config);
            Assert.Equal(0, code);
            var told = error.Split('\n').Count(l => l.Contains("preferences.json", StringComparison.Ordinal));
            Assert.True(told == 1, $"the damaged file was told {told} times:\n{error}");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Theory]
    [InlineData("folder", "a folder of that name is in the way")]
    [InlineData("full disk", "No space left on device")]
    public async Task A_screenshot_that_cannot_be_written_says_why_and_nothing_else(string obstacle, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-messages-");
        try
        {
            var path = Path.Combine(dir.FullName, "shot.png");
            // A folder at the path stops a file being created there, while a write through the
            // link to /dev/full fails as on a full disk.
            if (obstacle == "folder") Directory.CreateDirectory(path);
            else File.CreateSymbolicLink(path, "/dev/full");
            var (code, output, error) = await Screenshot(path, Path.Combine(dir.FullName, "config"));
            Assert.Equal(1, code);
            Assert.DoesNotContain("FILEIO", output);
            // Standard output must stay free of the line that reports a screenshot; the failure
            // belongs on standard error alone.
            Assert.DoesNotContain("screenshot", output);
            var line = Assert.Single(error.Split('\n'), l => l.Contains("screenshot", StringComparison.Ordinal));
            Assert.Contains(path, line);
            Assert.Contains(reason, line);
            // The path is named once, not again after the system's reason.
            Assert.Equal(1, line.Split(path).Length - 1);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
