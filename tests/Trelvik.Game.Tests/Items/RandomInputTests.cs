/*
 * Throws seeded random gestures at a running session and checks that the world has recorded no
 * exception. Scribble makes the gestures for both tests. The battle test also hands it an Aim
 * function that picks live menu nodes, while the tutorial test scatters its gestures over the
 * whole screen.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Items;

/// <summary>Taps and drags anywhere at any time, over the item and skin menus, the video and the tutorial: nothing fails.</summary>
public sealed class RandomInputTests
{
    /// <summary>
    /// With an aim, about one gesture in three goes to it and the rest land anywhere on the screen.
    /// Half of them drag before the release. The pause is 0 to 19 steps, so a press can follow the
    /// last release at once or come in the middle of a slide.
    /// </summary>
    static void Scribble(HeadlessHost host, Random rng, int gestures, Func<Vector2>? aim = null)
    {
        for (var i = 0; i < gestures; i++)
        {
            var at = aim is not null && rng.Next(3) == 0 ? aim() : new Vector2(rng.Next(0, Screen.Width), rng.Next(0, Screen.Height));
            host.PressAt(at);
            if (rng.Next(2) == 0) host.DragTo(new Vector2(rng.Next(0, Screen.Width), rng.Next(0, Screen.Height)), rng.Next(1, 8));
            host.Release();
            host.Step(rng.Next(0, 20));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_input_in_a_battle_with_adverts_items_and_skins_raises_nothing(int seed)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Adverts = new AdvertSettings { ResponseSeconds = 0.1f, VideoSeconds = 1f } },
            prefs, new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)), new FixedNetwork(true), seed: seed);
        var host = new HeadlessHost(world: session.World);
        session.World.RethrowExceptions = true;
        host.Step(30);
        // The session and the gestures share the seed, so a failing case can be run again by its
        // number.
        var rng = new Random(seed);
        var targets = new[] { session.Scene.ItemButton, session.Scene.SkinButton };
        // Gathers the nodes anew for each call, because menus and the video come and go between
        // gestures. A node without a Rect is left out, as it has no screen position to aim at.
        Vector2 Aim()
        {
            // The buttons, the open menus' entries and the video's skip button get most of the taps.
            var nodes = targets.Concat(targets.SelectMany(t => t.Descendants())).Where(n => n.ActiveInHierarchy && n.Rect is not null).ToList();
            if (AdService.Of(session.World) is { Showing: not null } s) nodes.Add(s.SkipButton.Node);
            var n = nodes[rng.Next(nodes.Count)];
            var (min, size) = n.Rect!.ScreenRect;
            return min + size / 2;
        }
        Scribble(host, rng, 150, Aim);
        Assert.Empty(session.World.Exceptions);
        Assert.InRange(World.Active.Battle().本局游戏道具数量, 0, 4);
    }

    [Fact]
    public void Random_input_during_the_tutorial_raises_nothing()
    {
        var session = new GameSession(null, PreferenceStore.InMemory(), new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)), new FixedNetwork(true));
        var host = new HeadlessHost(world: session.World);
        session.World.RethrowExceptions = true;
        host.Step(2);
        var entry = session.Scene.TutorialEntry!;
        host.ClickUi(entry.Descendants().First(n => n.Name == "Toggle_同意"));
        host.ClickUi(entry.Descendants().First(n => n.Name == "新手教程开始"));
        Scribble(host, new Random(4), 300);
        Assert.Empty(session.World.Exceptions);
    }
}
