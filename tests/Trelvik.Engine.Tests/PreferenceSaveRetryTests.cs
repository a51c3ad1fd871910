using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>A save that fails (a full disk, a folder in the way) is tried again by the next one, and the warning says so.</summary>
public sealed class PreferenceSaveRetryTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "trelvik-retry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    static int LogLinesAbout(string fragment) => DebugLog.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void The_save_after_the_fault_is_gone_succeeds_and_a_later_fault_is_reported_again()
    {
        Directory.CreateDirectory(_dir);
        var folder = Path.Combine(_dir, "trelvik");
        var store = PreferenceStore.Open(folder);
        // A file where the folder belongs fails every write until it is gone, as a full disk does until space is freed.
        File.WriteAllText(folder, "x");
        store.SetInt("yuyan", 1);
        Assert.False(store.Save());
        Assert.DoesNotContain("memory only", store.Problem);
        Assert.Contains("tries again", store.Problem);
        Assert.Equal(1, LogLinesAbout(folder + " ("));

        File.Delete(folder);
        store.SetFloat("声音大小", 0.3f);
        Assert.True(store.Save());
        Assert.Equal(1, LogLinesAbout($"Preferences are saved in {folder} again."));
        var reread = PreferenceStore.Open(folder);
        Assert.Equal((1, 0.3f), (reread.GetInt("yuyan"), reread.GetFloat("声音大小")));

        File.Delete(Path.Combine(folder, "preferences.json"));
        Directory.Delete(folder);
        File.WriteAllText(folder, "x");
        Assert.False(store.Save());
        Assert.Equal(2, LogLinesAbout(folder + " ("));
    }
}
