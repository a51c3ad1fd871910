using Trelvik.Engine;

namespace Trelvik.Game.Tests.Globals;

/// <summary>
/// Whatever the preference file holds, the readers hand the game something it can run on: a volume outside its
/// range counts as absent, thresholds and the difficulty are held to the nearest playable value, each said once.
/// </summary>
[Collection(LogCollection.Name)]
public class StoredValueBoundsTests
{
    static PreferenceStore Session()
    {
        var prefs = PreferenceStore.InMemory();
        _ = new GameSession(new SceneOptions { StartEntrance = false }, prefs);
        return prefs;
    }

    [Theory]
    // Nothing, the default's stand-in 0, the smallest and largest sound value, and every way past them.
    [InlineData(null, 30)]
    [InlineData(0, 30)]
    [InlineData(1, 1)]
    [InlineData(10_000, 10_000)]
    [InlineData(-1, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(10_001, 10_000)]
    [InlineData(int.MaxValue, 10_000)]
    public void A_level_threshold_reads_as_the_nearest_sound_value(int? stored, int read)
    {
        var prefs = Session();
        if (stored is { } v) prefs.SetInt("1", v);
        Assert.Equal(new[] { read, 50, 80, 120 }, File_d_x.Duqu_Level_jingyan(World.Active.Prefs));
    }

    [Theory]
    [InlineData(null, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2f, 2f)]
    [InlineData(-3f, 1.2f)]
    [InlineData(1.19f, 1.2f)]
    [InlineData(float.Epsilon, 1.2f)]
    [InlineData(2.01f, 2f)]
    [InlineData(3.5f, 2f)]
    [InlineData(float.MaxValue, 2f)]
    [InlineData(float.MinValue, 1.2f)]
    public void The_difficulty_reads_as_the_nearest_sound_value(float? stored, float read)
    {
        var prefs = Session();
        if (stored is { } v) prefs.SetFloat("游戏难度", v);
        Assert.Equal(read, File_d_x.读取游戏难度(World.Active.Prefs));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(float.MaxValue, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.6f, 0.6f)]
    public void A_volume_outside_0_to_1_counts_as_absent(float stored, float read)
    {
        var prefs = Session();
        prefs.SetFloat("声音大小", stored);
        Assert.Equal(read, File_d_x.声音大小读(World.Active.Prefs));
    }

    [Fact]
    public void An_unsound_value_read_every_frame_is_reported_once()
    {
        var prefs = Session();
        prefs.SetFloat("游戏难度", -7.25f);
        for (var i = 0; i < 100; i++) File_d_x.读取游戏难度(World.Active.Prefs);
        Assert.Equal(1, DebugLog.Recent.Count(l => l.Contains("\"游戏难度\" holds -7.25", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_battle_on_a_negative_threshold_and_difficulty_runs_and_every_tower_spawns()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("协议同意", 1);
        // -1 made a tower level up again from every level-up until the stack ran out; -3 turned spawning backwards.
        prefs.SetInt("1", -1);
        prefs.SetInt("2", -1);
        prefs.SetFloat("游戏难度", -3f);
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs, seed: 12);
        var host = new HeadlessHost(1f / 60f, session.World);
        host.Run(30);

        Assert.Empty(session.World.Exceptions);
        var towers = session.World.FindAllWithTag("ta").Select(n => n.GetComponent<塔>()!).ToList();
        Assert.NotEmpty(towers);
        Assert.All(towers.Where(t => t._阵营 != 0), t => Assert.True(t.刷兵速度() > 0, $"a tower spawns at {t.刷兵速度()}"));
        Assert.Contains(towers, t => t._level > 1);
    }
}
