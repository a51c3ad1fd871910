/*
 * Checks how FirstAtlases keeps the glyph atlases of past starts in one small text file, as pairs
 * of a bold flag and a pixel size filed under a kind of start. One test drives Write and Read
 * against each other, one hands Read texts written by hand, and one puts an overlong file, a pipe
 * and a folder where the file belongs. Each test works in a temporary folder of its own, since
 * xUnit builds a new instance for each case and disposes it afterwards.
 */
using Trelvik.Text;

namespace Trelvik.Tests.Host;

/// <summary>The first frame's glyph atlases kept for the next start: a guess read leniently, never trusted further.</summary>
public sealed class FirstAtlasesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("trelvik-first-atlases-").FullName;
    string FilePath => Path.Combine(_dir, FirstAtlases.FileName);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Each_kind_of_start_keeps_its_own_atlases_and_the_most_recent_kinds_are_kept()
    {
        var battle = FirstAtlases.Kind(1280, 720, "battle");
        var menus = FirstAtlases.Kind(1280, 720, "menus");
        Assert.Empty(FirstAtlases.Read(_dir, battle));
        FirstAtlases.Write(_dir, battle, [(true, 29), (true, 33), (false, 160)]);
        FirstAtlases.Write(_dir, menus, [(false, 6)]);
        Assert.Equal([(true, 29), (true, 33), (false, 160)], FirstAtlases.Read(_dir, battle));
        Assert.Equal([(false, 6)], FirstAtlases.Read(_dir, menus));
        // An empty list clears this kind alone; the menus line in the same file must come through
        // the rewrite.
        FirstAtlases.Write(_dir, battle, []);
        Assert.Empty(FirstAtlases.Read(_dir, battle));
        Assert.Equal([(false, 6)], FirstAtlases.Read(_dir, menus));

        // Exactly MaxKinds new kinds are written, which pushes out menus, while the first of the
        // new ones (800 wide) is just recent enough to stay.
        for (var w = 0; w < FirstAtlases.MaxKinds; w++) FirstAtlases.Write(_dir, FirstAtlases.Kind(800 + w, 600, "battle"), [(false, 20 + w)]);
        Assert.Empty(FirstAtlases.Read(_dir, menus));
        Assert.Equal([(false, 20)], FirstAtlases.Read(_dir, FirstAtlases.Kind(800, 600, "battle")));
        Assert.Empty(FirstAtlases.Read(null, battle));
        FirstAtlases.Write(null, battle, [(true, 29)]);
    }

    /// <summary>
    /// One bad entry drops its whole line: B29 X33 gives nothing, not B29. Sizes 5 and 161 are
    /// refused, while 6 and 160 pass in the test above, so those are the bounds.
    /// </summary>
    [Theory]
    [InlineData("trelvik-first-atlases 1\n1280x720 battle B29 R33\n", new[] { "B29", "R33" })]
    [InlineData("trelvik-first-atlases 2\n1280x720 battle B29\n", new string[0])]
    [InlineData("1280x720 battle B29\n", new string[0])]
    [InlineData("trelvik-first-atlases 1\n1280x720 battle B29 X33\n", new string[0])]
    [InlineData("trelvik-first-atlases 1\n1280x720 battle B5\n", new string[0])]
    [InlineData("trelvik-first-atlases 1\n1280x720 battle B161\n", new string[0])]
    [InlineData("trelvik-first-atlases 1\n1280x720 battle B-3\n", new string[0])]
    [InlineData("trelvik-first-atlases 1\n1280x720 battle B\n", new string[0])]
    [InlineData("trelvik-first-atlases 1\n1280x720 battle B29 R33\r\n", new string[0])]
    [InlineData("trelvik-first-atlases 1\n1280x720 menus B29\n1280x720 battle R40\n", new[] { "R40" })]
    [InlineData("\0\0\0\u00ff garbage", new string[0])]
    [InlineData("", new string[0])]
    public void A_file_that_does_not_read_is_left_unread_and_a_line_that_does_not_read_left_out(string text, string[] atlases)
    {
        File.WriteAllText(FilePath, text);
        var read = FirstAtlases.Read(_dir, FirstAtlases.Kind(1280, 720, "battle"));
        Assert.Equal(atlases, read.Select(a => (a.Bold ? "B" : "R") + a.Px));
    }

    [Fact]
    public async Task A_file_too_long_a_folder_or_a_pipe_in_its_place_is_not_read_and_is_written_anew()
    {
        var kind = FirstAtlases.Kind(1280, 720, "battle");
        // The second line alone would read as B29, so an empty result can only come from the
        // file's length.
        File.WriteAllText(FilePath, "trelvik-first-atlases 1\n1280x720 battle B29\n" + new string('x', 20_000));
        Assert.Empty(FirstAtlases.Read(_dir, kind));
        FirstAtlases.Write(_dir, kind, [(true, 29)]);
        Assert.Equal([(true, 29)], FirstAtlases.Read(_dir, kind));

        File.Delete(FilePath);
        using (var p = System.Diagnostics.Process.Start("mkfifo", FilePath)) p.WaitForExit();
        // Opening a pipe that has no writer can block for ever, so the read runs as a task raced
        // against ten seconds and a hang becomes a failure.
        var read = Task.Run(() => FirstAtlases.Read(_dir, kind));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Empty(await read);
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        Assert.Empty(FirstAtlases.Read(_dir, kind));
        // Where a folder stands in the way nothing is kept, and nothing is thrown.
        FirstAtlases.Write(_dir, kind, [(true, 29)]);
        Assert.Empty(FirstAtlases.Read(_dir, kind));
    }
}
