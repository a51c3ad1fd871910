/*
 * Checks the faction marks shown on towers, beside their labels and on routes, using the real
 * scene from BattleFixture. The marks are updated by frames, not by the calls that change an owner
 * or the setting, so the tests step the host between a change and its assertions. The setting is
 * written to the active world's preferences and read from there by all three kinds of mark.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

/// <summary>The marks on the field: on owned buns, beside their labels and on routes; following captures and the setting.</summary>
public class FactionMarkBehaviourTests
{
    /// <summary>
    /// The mark is a node of its own, held by the 阵营标记 component, so its rotation and scale can be
    /// compared with the bun's.
    /// </summary>
    static SpriteRenderer BunMark(塔 t) => t.GetComponent<阵营标记>()!._标记!.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void An_owned_bun_carries_its_factions_mark_upright_and_a_neutral_bun_none()
    {
        var f = new BattleFixture();
        // The index doubles as the faction: 0 is neutral at x = -9, 6 stands at x = 9.
        var towers = Enumerable.Range(0, 7).Select(k => f.Tower(k, -9 + 3 * k, 0)).ToArray();
        f.Host.Step();
        foreach (var t in towers)
        {
            var sr = BunMark(t);
            if (t._阵营 == 0)
            {
                // A neutral bun still has its mark node; only the renderer is off, ready for a
                // later capture.
                Assert.False(sr.Enabled);
                continue;
            }
            Assert.True(sr.Enabled);
            Assert.Same(GameArt.FactionMark(t._阵营), sr.Sprite);
            // The bun is turned at random; its mark is not.
            Assert.NotEqual(0, t.Node.Rotation);
            Assert.Equal(0, sr.Node.Rotation, 3);
            // As wide against the bun as the art says, at level 1.
            var bun = t.GetComponent<SpriteRenderer>()!;
            // World width is sprite width times LossyScale.X. Dividing the mark's by the bun's
            // cancels the scale they share and leaves the proportion set by the art.
            Assert.Equal(GameArt.MarkWorldSize / BattleValues.TowerScale,
                sr.Sprite!.WorldSize.X * sr.Node.LossyScale.X / (bun.Sprite!.WorldSize.X * t.Node.LossyScale.X), 3);
        }
        // Skipping the neutral tower leaves six factions, which must have six different pictures.
        Assert.Equal(6, towers.Skip(1).Select(t => BunMark(t).Sprite).Distinct().Count());
    }

    [Fact]
    public void A_capture_changes_the_mark_on_the_bun_and_beside_the_label()
    {
        var f = new BattleFixture();
        f.Tower(1, 8, 4);
        f.Tower(2, -8, 4); // the game goes on after the capture
        var t = f.Tower(3, 0, 0);
        f.Labelled(t);
        f.Host.Step();
        var image = t.GetComponent<阵营标记>()!.标签标记!;
        Assert.True(image.Node.ActiveSelf);
        Assert.Same(GameArt.FactionMark(3), image.Sprite);
        // Left of the text, which is centred on the label.
        Assert.True(image.Node.Rect!.AnchoredPosition.X < -t._text_bao!.PreferredWidth / 2);

        // With 1 left, a single hit of 1 from faction 1 is enough to take the tower.
        t._level_xu_数量 = 1;
        t.Add_level_xu_数量(1, 1, null);
        f.Host.Step();
        Assert.Equal(1, t._阵营);
        Assert.Same(GameArt.FactionMark(1), BunMark(t).Sprite);
        Assert.Same(GameArt.FactionMark(1), image.Sprite);
    }

    [Fact]
    public void A_route_carries_its_factions_mark_halfway_at_a_fixed_size_and_the_setting_turns_every_mark_off()
    {
        var f = new BattleFixture();
        var a = f.Tower(4, 0, 0);
        var b = f.Tower(0, 6, 0);
        f.Labelled(a);
        var route = f.Route(a, b)!;
        f.Run(0.5f);
        var mark = route.GetComponent<路线标记>()!._标记!;
        var sr = mark.GetComponent<SpriteRenderer>()!;
        Assert.True(sr.Enabled);
        Assert.Same(GameArt.FactionMark(4), sr.Sprite);
        Assert.Equal(0, mark.Rotation, 3);
        // Dividing by the field's scale gives the size in field units, so neither the route's
        // length nor the field's scale affects the result.
        Assert.Equal(路线标记.尺寸, sr.Sprite!.WorldSize.X * mark.LossyScale.X / f.Field.LossyScale.X, 3);
        // The towers at x = 0 and x = 6 put the middle at x = 3; the mark may be up to 0.2 away.
        var mid = (a.Node.Position + b.Node.Position) / 2;
        Assert.True(Vector3.Distance(mid, mark.Position) < 0.2f, $"mark at {mark.Position}, middle {mid}");

        File_d_x.写入阵营标记(World.Active.Prefs, false);
        f.Host.Step();
        Assert.False(sr.Enabled);
        Assert.False(BunMark(a).Enabled);
        // Switched off, the label's mark has its whole node deactivated, while the bun and route
        // marks only lose their renderer.
        Assert.False(a.GetComponent<阵营标记>()!.标签标记!.Node.ActiveSelf);

        // Switching back on must restore the same marks without laying the route again.
        File_d_x.写入阵营标记(World.Active.Prefs, true);
        f.Host.Step();
        Assert.True(sr.Enabled);
        Assert.True(BunMark(a).Enabled);
    }
}
