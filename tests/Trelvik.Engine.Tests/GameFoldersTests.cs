/*
 * Checks how preference folders are chosen and how PreferenceStore behaves when several stores
 * meet in one folder. UserFolders.Resolve turns a given path or an environment lookup into folders
 * plus problem texts, and OpenForGame takes that result. While one store from OpenForGame is
 * undisposed, a second on the same folder is read-only, so the using scopes decide who may write.
 * PreferenceStore.Open skips that arbitration, and the tests use it to look at the disk or to set
 * two writers against each other.
 */
using System.Text.Json;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>
/// Where the game keeps its preferences and data, and how two copies of it share a folder: the user's own folders or
/// none (never a shared one), one writer per folder, and saves that no reader ever catches half done.
/// </summary>
public sealed class GameFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, theory rows
    /// included, gets its own empty folder, which Dispose removes with its contents.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("trelvik-folders-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The log is reached statically and not through a test's own store, so tests count the lines
    /// holding a given text instead of comparing the whole list.
    /// </summary>
    static int LogLinesAbout(string fragment) => DebugLog.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Theory data is static and cannot see the instance's _dir, so {home} stands in until the test
    /// fills it. A relative or empty XDG value falls back to the default under HOME, as in the
    /// third row. The two folders fail separately: with no HOME but XDG_CONFIG_HOME set, config
    /// resolves and only data has a problem.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string?, string?> Environments => new()
    {
        // HOME, XDG_CONFIG_HOME, XDG_DATA_HOME → config, data, a word of the problem
        { "{home}", null, null, "{home}/.config/trelvik", "{home}/.local/share/trelvik", null },
        { "{home}", "/xdg/c", "/xdg/d", "/xdg/c/trelvik", "/xdg/d/trelvik", null },
        { "{home}", "relative/c", "", "{home}/.config/trelvik", "{home}/.local/share/trelvik", null },
        { null, null, null, null, null, "HOME is not set" },
        { "", null, null, null, null, "HOME is not set" },
        { "/no/such/home", null, null, null, null, "which is no folder" },
        { "home", null, null, null, null, "which is no folder" },
        { null, "/xdg/c", null, "/xdg/c/trelvik", null, "XDG_DATA_HOME" },
        { "/no/such/home", null, "/xdg/d", null, "/xdg/d/trelvik", "XDG_CONFIG_HOME" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_folders_are_the_users_own_or_none(string? home, string? xdgConfig, string? xdgData, string? config, string? data, string? problem)
    {
        string? Fill(string? v) => v?.Replace("{home}", _dir, StringComparison.Ordinal);
        var env = new Dictionary<string, string?> { ["HOME"] = Fill(home), ["XDG_CONFIG_HOME"] = xdgConfig, ["XDG_DATA_HOME"] = xdgData };
        var folders = UserFolders.Resolve(null, k => env.GetValueOrDefault(k));
        Assert.Equal(Fill(config), folders.Config);
        Assert.Equal(Fill(data), folders.Data);
        // Join treats null as empty, so two absent problems leave just the single separating
        // space.
        var problems = string.Join(" ", folders.ConfigProblem, folders.DataProblem);
        if (problem is null) Assert.Equal(" ", problems);
        else Assert.Contains(problem, problems);
        // A folder is missing exactly when its problem text is present, checked apart for config
        // and data.
        Assert.Equal(folders.Config is null, folders.ConfigProblem is not null);
        Assert.Equal(folders.Data is null, folders.DataProblem is not null);
    }

    [Fact]
    public void A_folder_given_on_the_command_line_holds_both_whatever_the_environment()
    {
        // The lookup answers null for every variable, so both folders can come only from the
        // argument, which is made absolute.
        var folders = UserFolders.Resolve("some/where", _ => null);
        Assert.Equal(Path.GetFullPath("some/where"), folders.Config);
        Assert.Equal(folders.Config, folders.Data);
        Assert.Null(folders.ConfigProblem);
    }

    [Fact]
    public void Without_a_folder_the_game_runs_on_values_in_memory_said_once()
    {
        var folders = UserFolders.Resolve(null, _ => null);
        using var store = PreferenceStore.OpenForGame(folders);
        Assert.Null(store.FilePath);
        Assert.Equal(folders.ConfigProblem, store.Problem);
        Assert.Equal(1, LogLinesAbout(folders.ConfigProblem!));
        store.SetInt("yuyan", 1);
        // Save reports success although there is no file path; the value lives only in the store.
        Assert.True(store.Save());
        Assert.Equal(1, store.GetInt("yuyan"));
    }

    [Fact]
    public void A_second_copy_on_the_folder_starts_with_its_values_saves_nothing_and_says_so_once()
    {
        var folders = UserFolders.Resolve(_dir);
        var file = Path.Combine(_dir, "preferences.json");
        // The block ends the first store's hold on the folder. The second store, declared inside
        // it, is disposed there too, before the third is opened.
        using (var first = PreferenceStore.OpenForGame(folders))
        {
            Assert.False(first.IsReadOnly);
            Assert.Null(first.Problem);
            first.SetInt("yuyan", 1);
            // Saved before the second store opens, since that store takes its starting values from
            // the file.
            Assert.True(first.Save());

            using var second = PreferenceStore.OpenForGame(folders);
            Assert.True(second.IsReadOnly);
            Assert.Contains("Another copy", second.Problem);
            Assert.Equal(1, LogLinesAbout(second.Problem!));
            Assert.Equal(1, second.GetInt("yuyan"));
            // These changes stay in the second store's memory: its Save returns false, and the
            // checks on disk below find neither of them.
            second.SetInt("yuyan", 0);
            second.SetFloat("声音大小", 0.9f);
            Assert.False(second.Save());
            first.SetInt("新手教程", 1);
            Assert.True(first.Save());
            // Reads the file afresh while the first store still holds the folder, so the checks
            // see the disk and not either store's memory.
            var onDisk = PreferenceStore.Open(_dir);
            Assert.Equal(1, onDisk.GetInt("yuyan"));
            Assert.Equal(1, onDisk.GetInt("新手教程"));
            Assert.False(onDisk.HasKey("声音大小"));
        }
        // Once the first copy has gone, the folder is free again.
        using var third = PreferenceStore.OpenForGame(folders);
        Assert.False(third.IsReadOnly);
        Assert.Equal(1, third.GetInt("新手教程"));
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void A_second_copy_never_moves_or_rewrites_a_damaged_file_it_finds()
    {
        var folders = UserFolders.Resolve(_dir);
        // Holds the folder so that the store opened below is the read-only one.
        using var first = PreferenceStore.OpenForGame(folders);
        var file = Path.Combine(_dir, "preferences.json");
        // The text is valid JSON, but "n" holds a bare number where "yuyan" holds an object. The
        // sound entry must still be read, giving 1, while the file keeps its bytes and no broken-*
        // copy appears.
        const string damaged = "{\"version\": 1, \"values\": {\"yuyan\": {\"int\": 1}, \"n\": 5}}";
        File.WriteAllText(file, damaged);
        using var second = PreferenceStore.OpenForGame(folders);
        Assert.Equal(1, second.GetInt("yuyan"));
        Assert.Equal(damaged, File.ReadAllText(file));
        Assert.Empty(Directory.GetFiles(_dir, "preferences.json.broken-*"));
    }

    [Fact]
    public void Temporary_files_left_by_a_dead_save_go_when_the_folder_is_taken()
    {
        // The half-written text sits under a temporary name, and opening the store for the game is
        // enough to clear it, without any Save.
        File.WriteAllText(Path.Combine(_dir, "preferences.json.4242-0123.tmp"), "{\"vers");
        using var store = PreferenceStore.OpenForGame(UserFolders.Resolve(_dir));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public async Task Two_writers_never_share_a_temporary_file_and_a_reader_never_sees_half_a_file()
    {
        // Two stores on one folder without the lock (as two copies of an older game would be): every save succeeds
        // on its own, and whoever reads the file meanwhile reads a whole one.
        var a = PreferenceStore.Open(_dir);
        var b = PreferenceStore.Open(_dir);
        // Both values are 4000 characters long, so a whole file gives that length whichever writer
        // came last.
        a.SetString("who", new string('a', 4000));
        b.SetString("who", new string('b', 4000));
        // The file must exist before the reader starts: a missing file would throw an exception
        // the filter below does not catch, and awaiting the reader would then fail the test.
        Assert.True(a.Save());
        var failures = 0;
        using var stop = new CancellationTokenSource();
        async Task Write(PreferenceStore s)
        {
            for (var i = 0; i < 300; i++)
            {
                // Both writers share this counter, so it is raised atomically. The counters
                // unreadable and reads are touched by the reader alone and examined only after it
                // has been awaited.
                if (!s.Save()) Interlocked.Increment(ref failures);
                await Task.Yield();
            }
        }
        var unreadable = 0;
        var reads = 0;
        var reader = Task.Run(() =>
        {
            var path = Path.Combine(_dir, "preferences.json");
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                    if (doc.RootElement.GetProperty("values").GetProperty("who").GetProperty("text").GetString()!.Length != 4000) unreadable++;
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException)
                {
                    unreadable++;
                }
                reads++;
            }
        });
        await Task.WhenAll(Task.Run(() => Write(a)), Task.Run(() => Write(b)));
        // The reader loops until cancelled, so the stop has to come before the await.
        stop.Cancel();
        await reader;
        Assert.Equal(0, failures);
        Assert.Equal(0, unreadable);
        // Without at least one read, the zero count of unreadable files would prove nothing.
        Assert.True(reads > 0);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }
}
