using System.Text;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>The file-backed preference store: round trips, and every way the file or folder can be bad.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "trelvik-store-" + Guid.NewGuid().ToString("N"));

    string FilePath => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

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
        store.SetString("广告时间", "2026-03-05T14:30:00.0000000+01:00");
        store.SetInt("big", int.MinValue);
        Assert.True(store.Save());
        Assert.False(File.Exists(FilePath + ".tmp"));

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
        Assert.NotNull(store.Problem);
        Assert.NotNull(store.SetAsidePath);
        Assert.True(File.Exists(store.SetAsidePath));
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(FilePath));
        Assert.Empty(store.Keys);
        Assert.Equal(1, LogLinesAbout(FilePath));

        store.SetInt("yuyan", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("yuyan"));
    }

    [Fact]
    public void Invalid_bytes_count_as_damage()
    {
        Directory.CreateDirectory(_dir);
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
        Assert.True(Directory.Exists(store.SetAsidePath));
        Assert.Equal(1, LogLinesAbout(FilePath));
        store.SetInt("新手教程", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("新手教程"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_the_values_live_on_in_memory()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var folder = Path.Combine(blocker, "trelvik");
        var store = PreferenceStore.Open(folder);
        Assert.Null(store.Problem);
        store.SetInt("yuyan", 1);
        Assert.False(store.Save());
        store.SetFloat("声音大小", 0.3f);
        Assert.False(store.Save());
        Assert.NotNull(store.Problem);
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
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal("v", store.GetString("k"));
    }
}
