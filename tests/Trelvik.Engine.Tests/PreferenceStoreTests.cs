/*
 * Exercises PreferenceStore against real files in a temporary folder of the test's own. A typical
 * test writes a good or damaged file, opens the store, looks at its values, Problem and
 * SetAsidePath, then saves and opens a second store to see what truly reached the disk. Damage
 * never makes Open throw in these cases: what can be read is kept, the bad content is moved or
 * copied beside the file, and one log line tells of it. The log is shared by the process, so most
 * counts search it for this test's own path.
 */
using System.Text;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>The file-backed preference store: round trips, and every way the file or folder can be bad.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own path. The folder is not
    /// created here, which lets a test start with none at all.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "trelvik-store-" + Guid.NewGuid().ToString("N"));

    string FilePath => Path.Combine(_dir, "preferences.json");

    /// <summary>
    /// xUnit calls this after each test case. The check is needed because the in-memory tests never
    /// create the folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The log is static and also holds lines from other tests, so the fragment must be one that
    /// only the calling test produces.
    /// </summary>
    static int LogLinesAbout(string fragment) => DebugLog.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void A_missing_file_starts_empty_and_every_kind_of_value_survives_a_reopen()
    {
        var store = PreferenceStore.Open(_dir);
        Assert.Null(store.Problem);
        Assert.False(store.HasKey("yuyan"));
        Assert.Equal(7, store.GetInt("yuyan", 7));
        store.SetInt("yuyan", 1);
        store.SetFloat("声音大小", 0.6f);
        // Looks like a date but is stored as text, so it must come back character for character,
        // with no conversion of its offset.
        store.SetString("广告时间", "2026-03-05T14:30:00.0000000+01:00");
        store.SetInt("big", int.MinValue);
        Assert.True(store.Save());
        // No temporary file may be left behind by a successful save.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        var again = PreferenceStore.Open(_dir);
        Assert.Null(again.Problem);
        Assert.Equal(1, again.GetInt("yuyan"));
        Assert.Equal(0.6f, again.GetFloat("声音大小"));
        Assert.Equal("2026-03-05T14:30:00.0000000+01:00", again.GetString("广告时间"));
        Assert.Equal(int.MinValue, again.GetInt("big"));
        // A key read as another kind than it was written gives the fallback.
        Assert.Equal(0f, again.GetFloat("yuyan"));
        Assert.Equal("", again.GetString("yuyan"));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"version\": 1, \"values\": {\"a\": {\"colour\": 3}}}")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_once_and_the_store_starts_with_defaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var store = PreferenceStore.Open(_dir);
        // The contents range from broken syntax to valid JSON whose only entry has an unknown
        // kind. What they share is that no entry can be kept, so the store starts empty.
        Assert.NotNull(store.Problem);
        Assert.NotNull(store.SetAsidePath);
        Assert.True(File.Exists(store.SetAsidePath));
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        // Here the file is moved away and nothing takes its place until the next save, unlike a
        // file with sound entries, which is rewritten at once.
        Assert.False(File.Exists(FilePath));
        Assert.Empty(store.Keys);
        Assert.Equal(1, LogLinesAbout(FilePath));

        store.SetInt("yuyan", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("yuyan"));
    }

    // One sound entry ("yuyan") beside one that cannot be read, each written the way a hand or another program
    // might have left it.
    [Theory]
    [InlineData("\"n\": {\"int\": 1.5}", "whole number")]
    [InlineData("\"n\": {\"int\": 36893488147419103232}", "whole number")]
    [InlineData("\"n\": {\"int\": 4294967296}", "whole number")]
    [InlineData("\"n\": 1", "bare value")]
    [InlineData("\"n\": [1, 2]", "bare value")]
    [InlineData("\"n\": {\"float\": 1e400}", "out of range")]
    [InlineData("\"n\": {\"float\": -1e39}", "out of range")]
    [InlineData("\"n\": {\"float\": \"NaN\"}", "not a number")]
    [InlineData("\"n\": {\"text\": 3}", "not a string")]
    [InlineData("\"n\": {\"colour\": 3}", "colour")]
    [InlineData("\"n\": {}", "no int")]
    [InlineData("\"n\": {\"int\": 1, \"text\": \"a\"}", "more than one")]
    public void An_entry_that_cannot_be_read_is_left_out_and_the_sound_ones_are_kept(string entry, string reason)
    {
        Directory.CreateDirectory(_dir);
        // The bad entry stands between two sound ones, so a reader that gave up at the first fault
        // would lose the second. Cases such as 4294967296, which is whole but beyond int's
        // 2147483647, show that the range counts as well as the form.
        var content = "{\"version\": 1, \"values\": {\"yuyan\": {\"int\": 1}, " + entry + ", \"声音大小\": {\"float\": 0.25}}}";
        File.WriteAllText(FilePath, content);
        var store = PreferenceStore.Open(_dir);

        Assert.Equal(1, store.GetInt("yuyan"));
        Assert.Equal(0.25f, store.GetFloat("声音大小"));
        Assert.False(store.HasKey("n"));
        Assert.Contains(reason, store.Problem);
        Assert.Equal(1, LogLinesAbout(FilePath));
        // The file as it was is kept beside the rewritten one, which reads back clean.
        Assert.NotNull(store.Problem);
        var copy = Directory.GetFiles(_dir, "preferences.json.broken-*").Single();
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Contains(copy, store.Problem);
        // Save has not been called yet, so a clean second open proves that the first Open itself
        // rewrote the file without the bad entry.
        var again = PreferenceStore.Open(_dir);
        Assert.Null(again.Problem);
        Assert.Equal(new[] { "yuyan", "声音大小" }.Order(), again.Keys.Order());
        Assert.True(again.Save());
    }

    [Fact]
    public void A_file_that_breaks_off_keeps_what_came_before_the_break()
    {
        Directory.CreateDirectory(_dir);
        // The text ends inside the third entry. The two entries closed before that point are
        // complete and can be kept.
        File.WriteAllText(FilePath, "{\"version\": 1, \"values\": {\"yuyan\": {\"int\": 1}, \"新手教程\": {\"int\": 1}, \"声音大小\": {\"flo");
        var store = PreferenceStore.Open(_dir);
        Assert.Equal(1, store.GetInt("yuyan"));
        Assert.Equal(1, store.GetInt("新手教程"));
        Assert.False(store.HasKey("声音大小"));
        Assert.Contains("breaks off", store.Problem);
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.broken-*"));
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_the_file_is_no_damage()
    {
        Directory.CreateDirectory(_dir);
        // The first three bytes are the UTF-8 byte order mark. It is no part of JSON's grammar and
        // has to be passed over before parsing.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"yuyan\": {\"int\": 1}}}")]);
        var store = PreferenceStore.Open(_dir);
        Assert.Null(store.Problem);
        Assert.Equal(1, store.GetInt("yuyan"));
        Assert.Empty(Directory.GetFiles(_dir, "preferences.json.broken-*"));
    }

    [Fact]
    public void A_float_too_large_for_its_kind_never_reaches_a_save()
    {
        Directory.CreateDirectory(_dir);
        // 1e300 is a finite double but no float: read as a float it would be infinity, which no save can write.
        File.WriteAllText(FilePath, "{\"version\": 1, \"values\": {\"a\": {\"float\": 1e300}, \"b\": {\"float\": 1e400}, \"c\": {\"float\": 0.5}}}");
        var store = PreferenceStore.Open(_dir);
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("b"));
        // JSON has no number for infinity or NaN, so neither may reach the file. The save still
        // succeeds, and after a reopen both keys read as 0 while the sound value beside them is
        // untouched.
        store.SetFloat("d", float.PositiveInfinity);
        store.SetFloat("e", float.NaN);
        Assert.True(store.Save());
        var again = PreferenceStore.Open(_dir);
        Assert.Null(again.Problem);
        Assert.Equal(0.5f, again.GetFloat("c"));
        Assert.Equal(0f, again.GetFloat("d"));
        Assert.Equal(0f, again.GetFloat("e"));
    }

    [Fact]
    public void An_unsound_value_is_reported_once_per_key_however_often_it_is_read()
    {
        var store = PreferenceStore.InMemory();
        // Ten reports on two keys must leave two log lines. The count is kept per key, so the
        // first key's report does not silence the second.
        for (var i = 0; i < 5; i++)
        {
            store.ReportUnsound("游戏难度", "holds -3; it reads as 1.2");
            store.ReportUnsound("1", "holds -1; it reads as 1");
        }
        Assert.Equal(1, LogLinesAbout("\"游戏难度\" holds -3"));
        Assert.Equal(1, LogLinesAbout("\"1\" holds -1"));
    }

    [Fact]
    public void Invalid_bytes_count_as_damage()
    {
        Directory.CreateDirectory(_dir);
        // The byte 0xFF occurs in no valid UTF-8 text, so the file fails before its JSON is even a
        // question.
        File.WriteAllBytes(FilePath, new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0xC3 });
        var store = PreferenceStore.Open(_dir);
        Assert.NotNull(store.SetAsidePath);
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void Two_damaged_files_in_one_second_are_set_aside_under_different_names()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "garbage one");
        // Opening moves the first file away, which frees the path for the second. As the two opens
        // follow each other at once, a name built from the time in seconds alone could repeat and
        // endanger the first copy.
        var first = PreferenceStore.Open(_dir).SetAsidePath;
        File.WriteAllText(FilePath, "garbage two");
        var second = PreferenceStore.Open(_dir).SetAsidePath;
        Assert.NotEqual(first, second);
        Assert.Equal("garbage one", File.ReadAllText(first!));
        Assert.Equal("garbage two", File.ReadAllText(second!));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_set_aside_and_the_store_saves_again()
    {
        // A folder standing where the file belongs cannot be read as one, whoever runs the game.
        Directory.CreateDirectory(Path.Combine(FilePath, "inner"));
        var store = PreferenceStore.Open(_dir);
        Assert.NotNull(store.Problem);
        Assert.NotNull(store.SetAsidePath);
        // The folder is moved as a whole, with its inner folder, instead of being deleted.
        Assert.True(Directory.Exists(store.SetAsidePath));
        Assert.Equal(1, LogLinesAbout(FilePath));
        store.SetInt("新手教程", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("新手教程"));
    }

    [Theory]
    [InlineData("pipe", "named pipe")]
    [InlineData("/dev/zero", "device")]
    [InlineData("big", "larger than")]
    public void A_preference_path_that_is_no_regular_file_is_refused_at_once_set_aside_and_saved_over(string what, string said)
    {
        Directory.CreateDirectory(_dir);
        // Reading a pipe with no writer would block and /dev/zero has no end, so Open has to judge
        // the path before reading it. The big file is one byte over the limit, and in the
        // remaining case the argument itself is the link's target.
        if (what == "pipe") CheckedFileTests.MakeFifo(FilePath);
        else if (what == "big") File.WriteAllBytes(FilePath, new byte[PreferenceStore.MaxFileBytes + 1]);
        else File.CreateSymbolicLink(FilePath, what);
        var store = CheckedFileTests.Soon(() => PreferenceStore.Open(_dir));
        Assert.Contains(said, store.Problem);
        Assert.Equal(1, LogLinesAbout(FilePath));
        Assert.Empty(store.Keys);
        store.SetInt("yuyan", 1);
        // Saving must put a regular file at the path; had it written through the link, the
        // reopened store could not read the value back.
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("yuyan"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_the_values_live_on_in_memory()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // The parent of this path is a regular file, so the folder can never be created, whatever
        // rights the user has.
        var folder = Path.Combine(blocker, "trelvik");
        var store = PreferenceStore.Open(folder);
        // Open takes this for a missing file and sees no problem; the fault appears only with the
        // first save.
        Assert.Null(store.Problem);
        store.SetInt("yuyan", 1);
        Assert.False(store.Save());
        store.SetFloat("声音大小", 0.3f);
        Assert.False(store.Save());
        Assert.NotNull(store.Problem);
        // Two failed saves give one log line, while Save still returns false each time.
        Assert.Equal(1, LogLinesAbout(folder));
        Assert.Equal(1, store.GetInt("yuyan"));
        Assert.Equal(0.3f, store.GetFloat("声音大小"));
    }

    [Fact]
    public void A_save_replaces_the_whole_file()
    {
        var store = PreferenceStore.Open(_dir);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        var text = File.ReadAllText(FilePath, Encoding.UTF8);
        // The raw text is searched as well, since HasKey alone could not tell a removed entry from
        // one merely hidden on reading.
        Assert.DoesNotContain("\"a\"", text);
        var again = PreferenceStore.Open(_dir);
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
    }

    [Fact]
    public void An_in_memory_store_never_touches_the_disk()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("k", "v");
        // Save reports success although there is no file to write, so callers need no special case
        // for this kind of store.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal("v", store.GetString("k"));
    }
}
