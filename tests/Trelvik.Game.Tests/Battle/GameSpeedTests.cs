using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Game.Tests.Battle.Units;
using Trelvik.Game.Tests.Shell;
using Trelvik.Game.Tests.Tutorial;

namespace Trelvik.Game.Tests.Battle;

/// <summary>
/// The battle's speed: ×2 and ×3 play the same battle as ×1 in fewer frames; the button and the keys choose it, the
/// settings pause stops it and resuming keeps it, and outside a battle (menus, game over, tutorial) the world is at ×1.
/// </summary>
public sealed class GameSpeedTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_neutral_captured_in_32_game_seconds_takes_a_third_of_the_frames_at_x3(int speed)
    {
        var f = new BattleFixture();
        var player = f.Tower(1, -3, 0);
        var neutral = f.Tower(0, 3, 0);
        f.Tower(2, 0, 6); // a computer still plays, so the capture does not end the game
        f.Field.GetComponent<游戏速度>()!.速度 = speed;
        Assert.Equal(speed, f.World.Time.Speed);
        f.Route(player, neutral);

        var start = f.World.Time.Time;
        var frames = 0;
        while (neutral._阵营 != 1 && frames < 3000)
        {
            f.Host.Step();
            frames++;
        }
        var gameSeconds = f.World.Time.Time - start;
        var frameSeconds = frames * BattleFixture.Frame;
        // 15 soldiers two seconds apart and one leg: about 32 s of game time at every speed (a frame at ×3 may end
        // two slices after the capture).
        Assert.True(gameSeconds is >= 31.5 and <= 32.7, $"{gameSeconds} s of game");
        Assert.True(frameSeconds >= 31.5 / speed - 0.05 && frameSeconds <= 32.7 / speed + 0.05, $"{frameSeconds} s of frames, {gameSeconds} of game");
        Assert.Equal(15, World.Active.Battle()._对塔造成伤害);
    }

    [Fact]
    public void Seeded_battles_with_the_stand_in_end_the_same_at_x1_and_x3()
    {
        // Small fields (three sides, six neutral towers, three obstacles) keep twenty whole games quick.
        var options = new SimulationOptions { Factions = 3, Neutrals = 6, Obstacles = 3, MaxGameTime = 2400, FrameTime = 1f / 60 };
        for (var seed = 1; seed <= 10; seed++)
        {
            var normal = GameSimulator.Play(seed, options);
            var fast = GameSimulator.Play(seed, options with { GameSpeed = 3 });
            Assert.NotEqual(GameOutcome.Unfinished, normal.Outcome);
            // Three slices a frame are three frames of ×1: the very same game, to the soldier and the step.
            Assert.True((normal.Outcome, normal.TowersText, normal.PlayerSoldiersSpawned, normal.GameTime) ==
                (fast.Outcome, fast.TowersText, fast.PlayerSoldiersSpawned, fast.GameTime), $"seed {seed}: {normal} against {fast}");
            // The simulator counts the soldiers it sees after each frame: one born and killed within the slices of
            // a frame is not seen at ×3 (the game's own count of the player's soldiers above is exact).
            Assert.InRange(fast.SoldiersSpawned, normal.SoldiersSpawned * 0.99, normal.SoldiersSpawned);
            Assert.InRange(fast.Frames, normal.Frames / 3 - 1, normal.Frames / 3 + 1);
            Assert.Equal(0, normal.InvariantBreakCount + fast.InvariantBreakCount);
        }
    }

    static UiText Label(ShellFixture f) => f.Scene.SpeedButton.Find("速度")!.GetComponent<UiText>()!;

    [Fact]
    public void The_button_cycles_1_2_3_and_the_keys_choose_and_each_shows_on_the_button()
    {
        var f = new ShellFixture();
        Assert.False(f.Scene.SpeedButton.ActiveSelf); // not on the menus
        f.RandomStart();
        f.Frames(2);
        var button = f.Scene.SpeedButton;
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal("×1", Label(f).Text);
        Assert.Same(GameArt.SpeedIcons[0], button.GetComponent<UiImage>()!.Sprite);
        foreach (var expected in new[] { 2, 3, 1, 2 })
        {
            f.Click(button);
            Assert.Equal(expected, f.World.Time.Speed);
            Assert.Equal($"×{expected}", Label(f).Text);
            Assert.Same(GameArt.SpeedIcons[expected - 1], button.GetComponent<UiImage>()!.Sprite);
        }
        foreach (var (key, expected) in new[] { (Key.Digit3, 3), (Key.Digit1, 1), (Key.Digit2, 2) })
        {
            f.Host.PressKey(key);
            Assert.Equal(expected, f.World.Time.Speed);
            Assert.Equal($"×{expected}", Label(f).Text);
        }
        // The button's rectangle stays clear of the settings gear beside it.
        var (gearMin, gearSize) = f.Scene.SettingsButton.Rect!.ScreenRect;
        var (min, size) = button.Rect!.ScreenRect;
        Assert.True(min.X + size.X <= gearMin.X, "the speed button overlaps the settings button");
        Assert.Equal(gearMin.Y, min.Y, 1);
    }

    [Fact]
    public void The_settings_pause_stops_x3_and_resume_returns_to_x3_and_the_clock_counts_game_seconds()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Frames(2);
        f.Host.PressKey(Key.Digit3);
        var clock = World.Active.Battle()._开局时间;
        f.Host.Run(10);
        Assert.InRange(World.Active.Battle()._开局时间 - clock, 29, 31); // 10 s of frames are 30 s of game

        f.Click(f.Scene.SettingsButton);
        f.Frames(30);
        Assert.Equal(0, f.World.Time.TimeScale);
        var paused = f.World.Time.Time;
        f.Host.Run(3);
        Assert.Equal(paused, f.World.Time.Time);
        f.Click(f.Scene.SettingsPanel, "回到游戏");
        Assert.Equal(3, f.World.Time.Speed);
        var resumed = f.World.Time.Time;
        f.Host.Run(2);
        Assert.Equal(6, f.World.Time.Time - resumed, 1);
    }

    [Fact]
    public void Game_over_and_the_main_menu_go_back_to_x1_and_the_next_battle_starts_at_the_chosen_speed()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Frames(2);
        f.Host.PressKey(Key.Digit2);
        f.EndBattle(victory: true);
        f.Frames(30); // the panel grows open
        Assert.Equal(1, f.World.Time.Speed);
        Assert.False(f.Scene.SpeedButton.ActiveSelf);

        f.Click(f.Scene.GameOverPanel, "再来一局");
        f.Frames(2);
        Assert.Equal(2, f.World.Time.Speed);
        Assert.True(f.Scene.SpeedButton.ActiveInHierarchy);

        f.Click(f.Scene.SettingsButton);
        f.Frames(30);
        f.Click(f.Scene.SettingsPanel, "返回菜单");
        f.Frames(2);
        Assert.Equal(1, f.World.Time.Speed);
        Assert.False(f.Scene.SpeedButton.ActiveInHierarchy);
    }

    [Fact]
    public void The_tutorial_runs_at_x1_whatever_was_chosen()
    {
        var f = new TutorialFixture();
        f.Scene.Battlefield.GetComponent<游戏速度>()!.速度 = 3;
        f.Start();
        f.Host.PressKey(Key.Digit3);
        f.Host.Step(30);
        Assert.Equal(1, f.World.Time.Speed);
        Assert.False(f.Scene.SpeedButton.ActiveInHierarchy);
        var t = f.World.Time.Time;
        f.Host.Run(1);
        Assert.Equal(1, f.World.Time.Time - t, 2);
    }

    [Fact]
    public void A_session_started_at_a_speed_runs_its_first_battle_at_it()
    {
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, GameSpeed = 2 }, seed: 3);
        session.Frame(1f / 60);
        Assert.Equal(2, session.World.Time.Speed);
        Assert.Equal(2 / 60.0, session.World.Time.Time, 5);
    }
}
