using Trelvik.Game;

namespace Trelvik.Tests.Host;

/// <summary>The kept replays: the cap removes only the game's own files, oldest by when they ended, never the one just written.</summary>
public sealed class ReplayLibraryTests
{
    static readonly ReplayFile Tiny = new() { Start = new ReplayStart(), Frames = [] };

    /// <summary>
    /// Goes down to whole seconds, so 1 March 2026 10:00 becomes 20260301-100000 plus the
    /// extension. The invariant culture keeps the machine's locale from changing the calendar.
    /// </summary>
    static string Named(DateTime ended) => ended.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ReplayFile.Extension;

    [Fact]
    public void A_players_own_files_and_links_are_neither_counted_nor_removed()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-library-").FullName;
        try
        {
            var library = new ReplayLibrary(dir);
            var first = new DateTime(2026, 3, 1, 10, 0, 0);
            for (var i = 0; i < 60; i++) File.WriteAllBytes(Path.Combine(dir, Named(first.AddMinutes(i))), []);
            var friend = Path.Combine(dir, "0-friend.trelvik-replay");
            File.WriteAllBytes(friend, [1, 2, 3]);
            // The link's target lies beside the library folder, so deleting it by following the
            // link would show up as a missing file.
            var elsewhere = Path.Combine(dir, "..", Path.GetFileName(dir) + "-target.trelvik-replay");
            File.WriteAllBytes(elsewhere, [4]);
            // A link named as the game names its files, older than all of them.
            var link = Path.Combine(dir, Named(first.AddDays(-1)));
            File.CreateSymbolicLink(link, elsewhere);

            var written = library.Save(Tiny, first.AddHours(2));

            Assert.True(File.Exists(friend));
            // LinkTarget is read from the link itself, while File.Exists would answer for the file
            // it points to.
            Assert.NotNull(new FileInfo(link).LinkTarget);
            Assert.True(File.Exists(elsewhere));
            Assert.True(File.Exists(written));
            var kept = library.List();
            // 60 named files and the saved one make 61. With minutes 0 to 10 gone, minutes 11 to
            // 59 leave 49, and the saved one makes 50.
            Assert.Equal(ReplayLibrary.Kept, kept.Count);
            Assert.Equal(written, kept[^1]);
            // The oldest eleven went.
            Assert.Equal(Path.Combine(dir, Named(first.AddMinutes(11))), kept[0]);
            File.Delete(elsewhere);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void With_the_clock_set_back_the_replay_just_written_stays()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-library-").FullName;
        try
        {
            var library = new ReplayLibrary(dir);
            var future = new DateTime(2031, 1, 1, 12, 0, 0);
            // The library starts exactly full, so each of the three saves below pushes out one
            // file.
            for (var i = 0; i < ReplayLibrary.Kept; i++) File.WriteAllBytes(Path.Combine(dir, Named(future.AddMinutes(i))), []);
            var now = new DateTime(2026, 5, 5, 8, 0, 0);
            // The battles played since the clock went back are the ones kept; those named in its future go, oldest first.
            var played = Enumerable.Range(0, 3).Select(i => library.Save(Tiny, now.AddMinutes(20 * i))!).ToList();
            // By name the three played replays are the oldest in the folder, so removing strictly
            // by name would take them first.
            Assert.All(played, p => Assert.True(File.Exists(p), p));
            Assert.Equal(ReplayLibrary.Kept, library.List().Count);
            for (var i = 0; i < 3; i++) Assert.False(File.Exists(Path.Combine(dir, Named(future.AddMinutes(i)))));
            Assert.True(File.Exists(Path.Combine(dir, Named(future.AddMinutes(3)))));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Replays_that_ended_in_the_same_second_are_ordered_by_their_number()
    {
        Assert.Equal((new DateTime(2026, 1, 2, 3, 4, 5), 1), ReplayLibrary.RecordedTime("20260102-030405.trelvik-replay"));
        Assert.Equal((new DateTime(2026, 1, 2, 3, 4, 5), 10), ReplayLibrary.RecordedTime("20260102-030405-10.trelvik-replay"));
        // Refused in turn: no time at the start, month 13, number 0, a leading letter, and text
        // after the extension.
        foreach (var other in new[] { "0-friend.trelvik-replay", "20261302-030405.trelvik-replay", "20260102-030405-0.trelvik-replay", "x20260102-030405.trelvik-replay", "20260102-030405.trelvik-replay.part" })
            Assert.Null(ReplayLibrary.RecordedTime(other));

        var dir = Directory.CreateTempSubdirectory("trelvik-library-").FullName;
        try
        {
            var library = new ReplayLibrary(dir);
            var ended = new DateTime(2026, 1, 2, 3, 4, 5);
            // Eleven saves reach two-digit numbers, where plain text order would put -10 before
            // -2. ToList makes the saves run once, in order.
            var paths = Enumerable.Range(0, 11).Select(_ => library.Save(Tiny, ended)!).ToList();
            Assert.Equal(paths, library.List());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
