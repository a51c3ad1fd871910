using System.Diagnostics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>
/// The game's one file reader: regular files only, through links, up to a limit; anything else is refused at once,
/// before a byte is read (a pipe would wait for a writer for ever, a device would never end).
/// </summary>
public sealed class CheckedFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("trelvik-checked-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    string In(string name) => Path.Combine(_dir, name);

    /// <summary>Makes a named pipe (nobody ever writes to it).</summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs a read that must finish: a hang fails the test instead of stopping the run.</summary>
    internal static T Soon<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read did not return");
        return task.Result;
    }

    static Exception? Refusal(string path, long max) => Record.Exception(() => Soon(() => CheckedFile.ReadAllBytes(path, max)));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(10_000)]
    public void A_regular_file_up_to_the_limit_is_read_whole_also_through_a_link(int length)
    {
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(In("f"), bytes);
        File.CreateSymbolicLink(In("link"), In("f"));
        Assert.Equal(bytes, CheckedFile.ReadAllBytes(In("f"), length));
        Assert.Equal(bytes, CheckedFile.ReadAllBytes(In("link"), length));
        if (length > 0) Assert.Contains("larger than", Assert.IsType<RefusedFileException>(Unwrap(Refusal(In("f"), length - 1))).Message);
    }

    [Fact]
    public void Whatever_is_no_regular_file_is_refused_at_once_and_said_in_one_line()
    {
        MakeFifo(In("pipe"));
        File.CreateSymbolicLink(In("zero"), "/dev/zero");
        Directory.CreateDirectory(In("folder"));
        var cases = new[] { (In("pipe"), "named pipe"), (In("zero"), "device"), ("/dev/null", "device"), (In("folder"), "folder") };
        foreach (var (path, what) in cases)
        {
            var e = Unwrap(Refusal(path, 1 << 20));
            var refused = Assert.IsType<RefusedFileException>(e);
            Assert.Contains(what, refused.Message);
            Assert.Contains(path, refused.Message);
            Assert.DoesNotContain('\n', refused.Message);
        }
    }

    [Fact]
    public void A_missing_file_is_a_missing_file()
    {
        Assert.IsType<FileNotFoundException>(Unwrap(Refusal(In("nothing"), 10)));
        File.CreateSymbolicLink(In("dangling"), In("nothing"));
        Assert.IsType<FileNotFoundException>(Unwrap(Refusal(In("dangling"), 10)));
    }

    static Exception? Unwrap(Exception? e) => e is AggregateException a ? a.InnerException : e;
}
