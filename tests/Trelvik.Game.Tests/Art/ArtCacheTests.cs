/*
 * Checks that sprites survive a trip through the cache file, and that a file which can't be used
 * is turned down with a reason. The first tests call ArtCache.Save and Load directly on a
 * temporary folder made for each test instance and deleted in Dispose. The last one goes through
 * GameArt.WarmUp, whose result tells whether the pictures came from the cache. It also reads the
 * process-wide debug log, so the class belongs to the log collection, which doesn't run beside
 * other tests.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Art;

[Collection(LogCollection.Name)]
public sealed class ArtCacheTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("trelvik-art-cache-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string PathOf(string name = ArtCache.FileName) => Path.Combine(_folder, name);

    /// <summary>
    /// The three sprites differ in size and optional settings, so a field lost or swapped between
    /// entries shows up in the comparison. The first has 3 * 2 * 4 = 24 pixel bytes; the cast wraps
    /// past 255, so i = 7 gives 259, stored as 3.
    /// </summary>
    static List<(string, Sprite)> Pictures()
    {
        var px = new byte[3 * 2 * 4];
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 37);
        return
        [
            ("a", new Sprite("alpha", 3, 2, px, 64, new Vector2(0.25f, 1))),
            ("b", new Sprite("beta", 1, 1, [1, 2, 3, 4]) { Batched = true }),
            ("c", new Sprite("gamma", 2, 1, [9, 9, 9, 9, 8, 8, 8, 8]) { TileX = true, ScrollSpeed = -1.5f }),
        ];
    }

    [Fact]
    public void Pictures_come_back_as_they_were_written()
    {
        var written = Pictures();
        ArtCache.Save(PathOf(), "k1", written);
        var read = ArtCache.Load(PathOf(), "k1", out var problem);
        Assert.Null(problem);
        Assert.NotNull(read);
        Assert.Equal(written.Count, read!.Count);
        for (var i = 0; i < read.Count; i++)
        {
            var (wn, w) = written[i];
            var (rn, r) = read[i];
            Assert.Equal((wn, w.Name, w.Width, w.Height, w.PixelsPerUnit, w.Pivot, w.Batched, w.TileX, w.ScrollSpeed),
                (rn, r.Name, r.Width, r.Height, r.PixelsPerUnit, r.Pivot, r.Batched, r.TileX, r.ScrollSpeed));
            Assert.Equal(w.Pixels, r.Pixels);
        }
        // A finished save must leave no temporary file beside the cache.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void No_file_is_no_cache_and_no_problem()
    {
        // A missing file is the normal first start: the result is null, as for damage, but no
        // problem is reported.
        Assert.Null(ArtCache.Load(PathOf(), "k1", out var problem));
        Assert.Null(problem);
    }

    public static TheoryData<string> Damages => new() { "flip", "truncate", "empty", "junk-after", "garbage", "folder", "other-key", "pipe" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_file_that_is_not_exactly_this_versions_pictures_is_not_used_and_says_why(string damage)
    {
        ArtCache.Save(PathOf(), "k1", Pictures());
        var path = PathOf();
        var bytes = File.ReadAllBytes(path);
        var key = "k1";
        switch (damage)
        {
            case "flip": bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "truncate": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "junk-after": File.WriteAllBytes(path, [.. bytes, 1, 2, 3]); break;
            case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 7)).ToArray()); break;
            case "folder": File.Delete(path); Directory.CreateDirectory(path); break;
            case "other-key": key = "k2"; break;
            // Opening a named pipe for reading normally blocks until a writer appears, so a loader
            // that simply opened the path would hang here. Off Linux the case ends before the
            // assertions.
            case "pipe":
                File.Delete(path);
                if (!OperatingSystem.IsLinux()) return;
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
        }
        Assert.Null(ArtCache.Load(path, key, out var problem));
        Assert.False(string.IsNullOrWhiteSpace(problem), damage);
    }

    [Fact]
    public void A_start_draws_and_writes_the_cache_and_the_next_start_reads_it_a_damaged_one_is_drawn_again()
    {
        GameArt.WarmUp(_folder);
        Assert.True(File.Exists(PathOf()));
        Assert.True(GameArt.WarmUp(_folder));

        var bytes = File.ReadAllBytes(PathOf());
        // One flipped bit near the end leaves the length unchanged, so only a check of the content
        // can notice it.
        bytes[^5] ^= 1;
        File.WriteAllBytes(PathOf(), bytes);
        DebugLog.ClearRecent();
        Assert.False(GameArt.WarmUp(_folder));
        Assert.True(DebugLog.Contains("is not used"));
        // Written afresh: the start after reads it again.
        Assert.True(GameArt.WarmUp(_folder));
    }
}
