/*
 * Checks how the stored volume, the tutorial flag, the mutes and the master volume decide what
 * reaches the audio backend. A nested launcher opens a session over given preferences with a
 * recording backend, activates the sound manager and runs one frame. Requests go either through
 * the player component on the canvas or straight to the manager. Effects are recorded at once,
 * while the tests step a frame before they read a changed music volume.
 */
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Sound;

public class SoundPlayerTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// One run of the program over a preference store. Passing the same store to a second Launch
    /// imitates closing and reopening the game.
    /// </summary>
    sealed class Launch
    {
        public Launch(PreferenceStore prefs, bool activate = true)
        {
            Audio = new RecordingAudioBackend();
            Session = new GameSession(new SceneOptions { StartEntrance = false }, prefs, audio: Audio);
            // The entrance is switched off, so the manager is activated by hand, and before the
            // first frame so that its start is part of that frame. With activate false it stays
            // off and Manager has nothing to return.
            if (activate) Session.Scene.SoundManager.SetActive(true);
            Session.Frame(Frame);
        }

        public RecordingAudioBackend Audio { get; }
        public GameSession Session { get; }
        public World World => Session.World;
        public 开始播放音效 Player => World.Find("Canvas")!.GetComponent<开始播放音效>()!;
        /// <summary>
        /// Looked up in World.Active and not in this launch's own World, so use it while this
        /// launch is the latest one.
        /// </summary>
        public 声音管理 Manager => 声音管理.Of(World.Active)!;
    }

    /// <summary>
    /// A null leaves the key out altogether, as on a fresh install, which is a different case from
    /// storing 0.
    /// </summary>
    static PreferenceStore Prefs(int? tutorial, float? volume)
    {
        var p = PreferenceStore.InMemory();
        if (tutorial is { } t) p.SetInt("新手教程", t);
        if (volume is { } v) p.SetFloat("声音大小", v);
        return p;
    }

    /// <summary>
    /// The last column is what the store holds after the launch. Before the tutorial is done a
    /// launch overwrites the store as well: a stored 0.25 becomes 0.6 in both places.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.6f, 0.6f)]   // fresh install: the tutorial is not done
    [InlineData(0, 0.25f, 0.6f, 0.6f)]     // a volume chosen before finishing the tutorial does not survive a launch
    [InlineData(1, 0.25f, 0.25f, 0.25f)]   // after the tutorial the stored volume rules
    [InlineData(1, 0f, 0f, 0f)]
    [InlineData(1, null, 0f, 0f)]          // nothing stored reads as 0
    public void Start_sets_the_master_volume_from_the_stored_volume(int? tutorial, float? stored, float master, float storedAfter)
    {
        var prefs = Prefs(tutorial, stored);
        var run = new Launch(prefs);

        Assert.Equal(master, run.World.Audio.MasterVolume, 4);
        Assert.Equal(storedAfter, prefs.GetFloat("声音大小"), 4);
    }

    [Fact]
    public void Every_launch_before_the_tutorial_is_completed_starts_at_0_6_and_after_it_keeps_the_choice()
    {
        var prefs = Prefs(null, null);
        new Launch(prefs).Manager.ChangeMasterVolume(0.1f);
        // Changing the master volume affects only the running game, so the choice is written to
        // the store separately. The next launch still discards it, because the tutorial is not
        // marked as done.
        File_d_x.声音大小写(World.Active.Prefs, 0.1f);

        Assert.Equal(0.6f, new Launch(prefs).World.Audio.MasterVolume, 4);

        File_d_x.写入新手教程(World.Active.Prefs);
        // The launch above has put 0.6 back into the store, so the choice must be written again
        // after the tutorial is marked as done.
        File_d_x.声音大小写(World.Active.Prefs, 0.1f);
        Assert.Equal(0.1f, new Launch(prefs).World.Audio.MasterVolume, 4);
    }

    [Fact]
    public void Music_starts_looping_at_the_stored_volume_and_follows_master_and_mute()
    {
        var run = new Launch(Prefs(1, 0.5f));
        Assert.Equal(("music", 0.5f), run.Audio.Music);

        run.Manager.ChangeMasterVolume(0.2f);
        // The backend sees the new music volume only after a frame has run, so each change here is
        // followed by one.
        run.Session.Frame(Frame);
        Assert.Equal(0.2f, run.Audio.Music.Volume, 4);

        run.Player.打开关闭背景音乐(true);
        run.Session.Frame(Frame);
        Assert.Equal(0f, run.Audio.Music.Volume);

        run.Player.打开关闭背景音乐(false);
        run.Session.Frame(Frame);
        // Unmuting returns to 0.2, the current master, and not to the 0.5 of the launch: the mute
        // leaves the master volume alone.
        Assert.Equal(("music", 0.2f), run.Audio.Music);
    }

    [Fact]
    public void Effects_requested_in_one_frame_all_play_at_the_master_volume()
    {
        var run = new Launch(Prefs(1, 0.8f));
        run.Player.拉线();
        run.Player.拉线();
        run.Player.删除路线();

        // No frame is stepped before this check. The two equal requests are both kept, in order,
        // and not merged into one.
        Assert.Equal(new[] { ("route_drawn", 0.8f), ("route_drawn", 0.8f), ("route_deleted", 0.8f) }, run.Audio.Played);
    }

    /// <summary>
    /// Pairs each method name with its clip. nameof makes a renamed method break the build here,
    /// and the reflection call below needs every listed method to be public and without parameters.
    /// </summary>
    public static TheoryData<string, string> Effects => new()
    {
        { nameof(开始播放音效.播放点击), "click" },
        { nameof(开始播放音效.游戏胜利), "victory" },
        { nameof(开始播放音效.游戏失败), "defeat" },
        { nameof(开始播放音效.拉线), "route_drawn" },
        { nameof(开始播放音效.删除路线), "route_deleted" },
        { nameof(开始播放音效.烟花升起), "firework_rise" },
        { nameof(开始播放音效.烟花爆开), "firework_burst" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_own_clip_once(string method, string clip)
    {
        var run = new Launch(Prefs(1, 1f));
        typeof(开始播放音效).GetMethod(method)!.Invoke(run.Player, null);

        Assert.Equal(new[] { (clip, 1f) }, run.Audio.Played);
    }

    [Fact]
    public void Muted_effects_and_a_silent_master_play_nothing_and_unmuting_plays_again()
    {
        var run = new Launch(Prefs(1, 0.7f));
        run.Manager.ToggleEffects(true);
        run.Player.播放点击();
        Assert.Empty(run.Audio.Played);

        run.Manager.ToggleEffects(false);
        // Effects are unmuted before the master goes to 0, so each way of silencing is tested
        // alone. At 0 nothing is sent to the backend at all, not even a clip at zero volume.
        run.Manager.ChangeMasterVolume(0);
        run.Player.播放点击();
        Assert.Empty(run.Audio.Played);

        run.Manager.ChangeMasterVolume(0.7f);
        run.Player.播放点击();
        Assert.Equal(new[] { ("click", 0.7f) }, run.Audio.Played);
    }

    [Fact]
    public void Music_mute_leaves_the_effects_playing()
    {
        var run = new Launch(Prefs(1, 1f));
        run.Manager.TooggleMusic(true);
        run.Player.游戏胜利();
        run.Session.Frame(Frame);

        Assert.Equal(0f, run.Audio.Music.Volume);
        Assert.Single(run.Audio.Played);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void Master_volume_out_of_range_is_clamped(float asked, float master)
    {
        var run = new Launch(Prefs(1, 0.5f));
        run.Manager.ChangeMasterVolume(asked);
        Assert.Equal(master, run.World.Audio.MasterVolume);
    }

    [Fact]
    public void A_second_sound_manager_destroys_itself_and_the_first_keeps_playing()
    {
        var run = new Launch(Prefs(1, 0.5f));
        var first = run.Manager;

        var second = run.World.CreateNode("声音管理");
        var copy = second.AddComponent<声音管理>();
        // The copy gets sources of its own before its first frame, so it is a complete manager and
        // only the presence of the first one makes it give way.
        copy._声音源 = second.AddComponent<AudioSource>();
        copy._音效源 = second.AddComponent<AudioSource>();
        run.Session.Frame(Frame);
        run.Session.Frame(Frame);

        Assert.False(second.Exists());
        Assert.Same(first, 声音管理.Of(World.Active));
        Assert.Equal(("music", 0.5f), run.Audio.Music);
        run.Player.拉线();
        // Exactly one entry shows that the request is answered by one manager, not by both.
        Assert.Single(run.Audio.Played);
    }

    [Fact]
    public void Before_the_entrance_activates_the_manager_the_effects_do_nothing_and_nothing_throws()
    {
        var run = new Launch(Prefs(1, 1f), activate: false);
        // The player component sits on the canvas and exists before the manager does, so its calls
        // must cope with finding no manager.
        run.Player.播放点击();
        run.Player.打开关闭背景音乐(true);
        run.Session.Frame(Frame);

        Assert.Null(声音管理.Of(World.Active));
        Assert.Empty(run.Audio.Played);
        Assert.Null(run.Audio.Music.Clip);
        Assert.Empty(run.World.Exceptions);
    }

    [Fact]
    public void A_scene_that_opens_on_a_battle_has_its_sound_manager_running()
    {
        var audio = new RecordingAudioBackend();
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, Prefs(1, 0.4f), audio: audio);
        // Nothing activates the manager by hand here; opening on a battle has to do it.
        session.Frame(Frame);

        Assert.NotNull(声音管理.Of(World.Active));
        Assert.Equal(("music", 0.4f), audio.Music);
    }
}
