namespace Trelvik.Tests.EndToEnd;

/// <summary>
/// Two copies of the real program on one configuration folder: the second says in one line that the first is using
/// it and runs on what it found there, and whatever it does, the file keeps the first copy's settings; quitting, it
/// never says it saved them.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class SharedFolderEndToEndTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_once_and_never_writes_it()
    {
        var config = Directory.CreateTempSubdirectory("trelvik-shared-").FullName;
        var file = Path.Combine(config, "preferences.json");
        try
        {
            File.WriteAllText(file, """{"version":1,"values":{"新手教程":{"int":1},"声音大小":{"float":0.6}}}""");
            using var first = GameProcess.StartKeeping(config, ["--seed", "3"]);
            using var second = GameProcess.StartKeeping(config, ["--seed", "4"]);
            // Quit by signal, whose log line says what became of the settings: this copy saved none.
            Assert.Equal(0, second.Signal("TERM"));
            Assert.DoesNotContain("the settings are saved", second.StandardError);
            Assert.Contains("SIGTERM received: the game quits without saving its settings, as another copy of Trelvik holds them.", second.StandardError);
            var said = second.StandardError.Split('\n').Count(l => l.Contains("Another copy of Trelvik is using the preferences", StringComparison.Ordinal));
            Assert.True(said == 1, second.StandardError);
            Assert.DoesNotContain("Another copy", first.StandardError);
            Assert.Equal(0, first.Close());
            Assert.Empty(Directory.GetFiles(config, "*.tmp"));
            Assert.Equal(0.6f, Trelvik.Engine.PreferenceStore.Open(config).GetFloat("声音大小"), 3);
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }
}
