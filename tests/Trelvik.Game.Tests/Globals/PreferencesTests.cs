/*
 * Checks that the File_d_x readers and writers agree with each other through a session's
 * preference store, and what they return when nothing is stored. Each test builds a GameSession
 * first, because the calls after it reach their store through World.Active. The clock is pinned to
 * Now, so the checks that depend on a date give the same result on any day.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Globals;

public class PreferencesTests
{
    static readonly DateTime Now = new(2026, 7, 1, 9, 0, 0, DateTimeKind.Local);

    static GameSession Fresh() => new(new SceneOptions { StartEntrance = false }, clock: new ManualClock(Now));

    [Fact]
    public void A_fresh_install_reads_every_default()
    {
        Fresh();
        Assert.Equal(0, File_d_x.语言读(World.Active.Prefs));
        Assert.Equal(0f, File_d_x.声音大小读(World.Active.Prefs));
        Assert.Equal(2f, File_d_x.读取游戏难度(World.Active.Prefs));
        Assert.Equal(0, File_d_x.读取新手教程(World.Active.Prefs));
        Assert.Equal(0f, File_d_x.读取用户协议是否同意(World.Active.Prefs));
        Assert.Equal(new[] { 30, 50, 80, 120 }, File_d_x.Duqu_Level_jingyan(World.Active.Prefs));
        // With no time stored, the reader falls back to one day before the time passed in, so a
        // fresh install never looks as if today were already covered.
        Assert.Equal(Now.AddDays(-1), File_d_x.解析时间(File_d_x.读取时间(World.Active.Prefs, World.Active.Clock.LocalNow)));
    }

    [Fact]
    public void Every_writer_stores_and_reads_back()
    {
        Fresh();
        File_d_x.语言写(World.Active.Prefs, 1);
        File_d_x.声音大小写(World.Active.Prefs, 0.6f);
        File_d_x.写入游戏难度(World.Active.Prefs, 1.5f);
        File_d_x.写入新手教程(World.Active.Prefs);
        File_d_x.写入用户协议是否同意(World.Active.Prefs, 2);
        Assert.Equal(1, File_d_x.语言读(World.Active.Prefs));
        Assert.Equal(0.6f, File_d_x.声音大小读(World.Active.Prefs));
        Assert.Equal(1.5f, File_d_x.读取游戏难度(World.Active.Prefs));
        Assert.Equal(1, File_d_x.读取新手教程(World.Active.Prefs));
        Assert.Equal(2f, File_d_x.读取用户协议是否同意(World.Active.Prefs));

        // Zero counts as unset: after 1.5 was stored, writing 0 brings back the default 2, neither
        // 0 nor the earlier 1.5.
        File_d_x.写入游戏难度(World.Active.Prefs, 0);
        Assert.Equal(2f, File_d_x.读取游戏难度(World.Active.Prefs));
    }

    [Fact]
    public void Level_thresholds_take_their_default_where_nothing_or_zero_is_stored()
    {
        // Keys "1" and "4" hold 0 and key "3" holds nothing, so those three take their defaults;
        // only the stored 44 replaces its default 50.
        var s = Fresh();
        s.World.Prefs.SetInt("1", 0);
        s.World.Prefs.SetInt("2", 44);
        s.World.Prefs.SetInt("4", 0);
        Assert.Equal(new[] { 30, 44, 80, 120 }, File_d_x.Duqu_Level_jingyan(World.Active.Prefs));
    }

    [Fact]
    public void Every_write_is_saved_to_disk_at_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trelvik-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            new GameSession(new SceneOptions { StartEntrance = false }, PreferenceStore.Open(dir), new ManualClock(Now));
            File_d_x.语言写(World.Active.Prefs, 1);
            File_d_x.写入时间(World.Active.Prefs, Now);
            File_d_x.写入新手教程(World.Active.Prefs);

            // The first session is neither closed nor told to save, so this second store sees only
            // what the writers had already put on disk.
            new GameSession(new SceneOptions { StartEntrance = false }, PreferenceStore.Open(dir), new ManualClock(Now));
            Assert.Equal(1, File_d_x.语言读(World.Active.Prefs));
            Assert.Equal(1, File_d_x.读取新手教程(World.Active.Prefs));
            // The time written above falls on the same date as the second session's clock, so no
            // advert is due.
            Assert.False(全局变量.是否要看广告(World.Active));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
