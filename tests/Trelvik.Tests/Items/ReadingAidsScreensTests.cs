using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Tests.Window;

namespace Trelvik.Tests.Items;

/// <summary>
/// What helps a player read a battle, drawn by the real renderer in both languages: a six-faction battle with its
/// marks, a card beside a pointed bun and a hurt monster, a dragged route's answer, and the game-over titles.
/// Screens go to artifacts/screenshots/reading.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class ReadingAidsScreensTests(GlThread gl)
{
    readonly GameShots _shots = new(gl, "reading");

    (GameSession Session, HeadlessHost Host) Battle(int language)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("yuyan", language);
        prefs.SetInt("协议同意", 1);
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Adverts = new AdvertSettings { Offline = true } },
            prefs, null, new FixedNetwork(false), new RecordingAudioBackend(), gl.Fonts, seed: 5);
        var host = new HeadlessHost(world: session.World);
        host.Step(2);
        return (session, host);
    }

    static int Count(Picture p, float x0, float x1, float y0, float y1, (int R, int G, int B) colour, int tolerance)
    {
        var n = 0;
        for (var y = y0; y <= y1; y += 2)
            for (var x = x0; x <= x1; x += 2)
                if (Picture.Near(p.At(x, y), colour, tolerance)) n++;
        return n;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_battle_shows_marks_a_card_beside_the_pointed_bun_and_a_dragged_route_s_answer(int language)
    {
        var (s, host) = Battle(language);
        var tag = language == 0 ? "zh" : "en";
        host.Run(20);
        var w = s.World;
        var towers = w.FindAllWithTag("ta").Select(n => n.GetComponent<塔>()!).ToList();
        Assert.Equal(6, towers.Where(t => t._阵营 != 0).Select(t => t._阵营).Distinct().Count());
        _shots.Take(w, $"{tag}-1-battle");

        // A computer bun under the pointer: its card stands beside it.
        var foe = towers.Where(t => t._阵营 >= 2).OrderBy(t => MathF.Abs(t.Node.Position.X)).First();
        var at = host.ToScreen(foe.Node.Position);
        host.MoveTo(at);
        host.Step(2);
        var card = 塔卡片.Of(w)!;
        Assert.Same(foe.Node, card.目标);
        var shot = _shots.Take(w, $"{tag}-2-card");
        var (min, size) = card._卡!.Rect!.ScreenRect;
        // The card's dark face is drawn, and the bun under the pointer is not covered.
        Assert.True(Count(shot, min.X + 6, min.X + size.X - 6, min.Y + 6, min.Y + 14, (23, 20, 28), 14) > 20, "no card drawn");
        Assert.False(at.X >= min.X && at.X <= min.X + size.X && at.Y >= min.Y && at.Y <= min.Y + size.Y);

        // A hurt monster: its card and its hit-point bar.
        var monster = w.FindAllWithTag("ZhangAiWu").First().GetComponent<障碍物>()!;
        monster.计算血量(180, foe.Node);
        host.MoveTo(host.ToScreen(monster.Node.Position));
        host.Step(2);
        _shots.Take(w, $"{tag}-3-monster");
        Assert.True(monster.GetComponent<怪物血条>()!._血!.ActiveSelf);

        // The player's drag onto the computer bun: the words at its end.
        var player = towers.First(t => t._阵营 == 1);
        host.PressAt(host.ToScreen(player.Node.Position));
        host.DragTo(host.ToScreen(new Vector3(player.Node.Position.X, player.Node.Position.Y - 2.5f, 0)), 12);
        host.DragTo(at, 12);
        var answer = 拖拽答复显示.Of(w)!.当前文字;
        Assert.NotEqual("", answer);
        _shots.Take(w, $"{tag}-4-drag");
        host.Release();
        host.Step(2);
        _shots.Take(w, $"{tag}-5-released");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    public void The_game_over_panel_names_the_result_above_the_statistics(int language, bool victory)
    {
        var (s, host) = Battle(language);
        host.Run(2);
        s.Scene.GameOverPanel.SetActive(true);
        var panel = s.Scene.GameOverPanel.GetComponent<游戏结束>()!;
        if (victory) panel.胜利外部调用();
        else panel.失败外部调用();
        host.Step(500);
        var shot = _shots.Take(s.World, $"{(language == 0 ? "zh" : "en")}-6-{(victory ? "victory" : "defeat")}");
        // The title's dark brown letters stand between the picture and the first statistic.
        Assert.True(Count(shot, 760, 1160, 630, 690, (77, 51, 33), 40) > 30, "no title drawn");
    }
}
