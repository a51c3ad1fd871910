/*
 * Checks how the game reports an incomplete or damaged installation by breaking a throwaway copy
 * of it and running that copy as a separate process. Both test classes build the copy with
 * CopyGame, delete or overwrite one file in it, start Trelvik.dll through the dotnet host, and
 * then examine standard error and the exit code. The configuration folder lies inside the copy, so
 * deleting the copy at the end removes it too.
 */
using System.Diagnostics;
using Trelvik.Tests.EndToEnd;
using Trelvik.Text;

namespace Trelvik.Tests.Host;

/// <summary>
/// A copy of the built game with one of its parts removed or overwritten: one line naming the part and how to
/// reinstall, exit code 1, never the runtime's stack trace. The sound check reaches every part without a display.
/// </summary>
public sealed class BrokenInstallTests
{
    /// <summary>
    /// Joined to the game folder by Path.Combine. CopyGame must recreate this same sub-folder, or
    /// the existence check fails before a native library case begins.
    /// </summary>
    const string NativeLibrary = "runtimes/linux-x64/native/libraylib.so";

    [Theory]
    [InlineData(NativeLibrary, false, "libraylib.so is missing")]
    [InlineData(NativeLibrary, true, "libraylib.so is damaged (invalid ELF header")]
    [InlineData("Raylib-cs.dll", false, "Raylib-cs.dll is missing")]
    [InlineData("Raylib-cs.dll", true, "Raylib-cs.dll is damaged")]
    [InlineData("Trelvik.Game.dll", false, "Trelvik.Game.dll is missing")]
    [InlineData("Trelvik.Game.dll", true, "Trelvik.Game.dll is damaged")]
    [InlineData("Trelvik.Engine.dll", false, "Trelvik.Engine.dll is missing")]
    [InlineData("System.CommandLine.dll", false, "System.CommandLine.dll is missing")]
    public async Task A_missing_or_broken_part_is_named_in_one_line(string part, bool corrupt, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var game = Directory.CreateTempSubdirectory("trelvik-broken-");
        try
        {
            CopyGame(Path.GetDirectoryName(GameProcess.ProgramPath)!, game.FullName);
            var file = Path.Combine(game.FullName, part);
            // Guards the deletion cases: File.Delete does not complain about a missing file, so a
            // renamed part would otherwise look like a successful removal.
            Assert.True(File.Exists(file), $"the built game has no {part}");
            // The overwrite is the same 4096 bytes on every run: i = 0 gives 0, i = 1 gives 7919
            // >> 3 = 989, cut to the byte 221. Starting with 0 and 221, it matches neither the ELF
            // nor the MZ signature, so it cannot load as a native library or an assembly.
            if (corrupt) File.WriteAllBytes(file, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3))]);
            else File.Delete(file);

            var psi = new ProcessStartInfo(GameProcess.DotnetHost) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(game.FullName, "Trelvik.dll"), "--sound-check", "--config-dir", Path.Combine(game.FullName, "config") })
                psi.ArgumentList.Add(a);
            var (code, err) = await GameProcess.RunToEnd(psi);

            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Empty entries are dropped, so the trailing newline does not count as a second line.
            // A stack trace would add lines and fail here, with the whole output in the message.
            Assert.True(lines.Length == 1, $"expected one line, got:\n{err}");
            Assert.Contains(said, lines[0]);
            Assert.Contains("Reinstall the game", lines[0]);
            Assert.Equal(1, code);
        }
        finally
        {
            game.Delete(true);
        }
    }

    /// <summary>The game's own files from the test's output folder (the test framework's stay behind).</summary>
    internal static void CopyGame(string from, string to)
    {
        // Only the top level is enumerated; sub-folders such as assets are not copied, so a test
        // that needs the fonts adds them itself. The target folder must exist and hold no file of
        // the same name, since File.Copy would throw.
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith("xunit", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal)
                || name.StartsWith("Trelvik.Tests", StringComparison.Ordinal) || name.StartsWith("testhost", StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(to, name));
        }
        var native = Path.Combine(from, "runtimes", "linux-x64", "native");
        Directory.CreateDirectory(Path.Combine(to, "runtimes", "linux-x64", "native"));
        foreach (var file in Directory.EnumerateFiles(native)) File.Copy(file, Path.Combine(to, "runtimes", "linux-x64", "native", Path.GetFileName(file)));
    }
}

/// <summary>
/// Fonts that cannot be read end a start that opens the window in one line and exit code 1, however far the window
/// got meanwhile (it opens while the fonts are read).
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class UnreadableFontsTests
{
    [Theory]
    [InlineData(GameFonts.BoldFile, false, "is missing")]
    [InlineData(GameFonts.RegularFile, true, "")]
    public async Task Fonts_that_cannot_be_read_are_said_in_one_line_and_the_start_ends_with_1(string font, bool damage, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var game = Directory.CreateTempSubdirectory("trelvik-fonts-");
        try
        {
            BrokenInstallTests.CopyGame(Path.GetDirectoryName(GameProcess.ProgramPath)!, game.FullName);
            var fonts = Path.Combine(game.FullName, "assets", "fonts");
            Directory.CreateDirectory(fonts);
            // CopyGame leaves the assets out, so the fonts are put in place first and exactly one
            // of them is then broken.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Path.GetDirectoryName(GameProcess.ProgramPath)!, "assets", "fonts")))
                File.Copy(file, Path.Combine(fonts, Path.GetFileName(file)));
            var path = Path.Combine(fonts, font);
            if (damage) File.WriteAllBytes(path, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3))]);
            else File.Delete(path);

            var psi = new ProcessStartInfo(GameProcess.DotnetHost) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(game.FullName, "Trelvik.dll"), "--random-battle", "--config-dir", Path.Combine(game.FullName, "config") })
                psi.ArgumentList.Add(a);
            // Points the user's cache folder into the copy, so that a run starts with an empty one
            // and the clean-up removes whatever was written there.
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(game.FullName, "cache");
            var (code, err) = await GameProcess.RunToEnd(psi);

            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, $"expected one line, got:\n{err}");
            Assert.StartsWith("Trelvik cannot read its fonts:", lines[0]);
            Assert.Contains(said, lines[0]);
            Assert.Contains("Reinstall the game", lines[0]);
            Assert.Equal(1, code);
        }
        finally
        {
            game.Delete(true);
        }
    }
}
