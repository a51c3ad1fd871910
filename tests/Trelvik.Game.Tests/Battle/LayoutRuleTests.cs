/*
 * Checks the rule that draws positions by feeding it chosen candidates through Feed, so that the
 * edge of each spacing is hit exactly. Faction spacing accepts its limit, while neutral and
 * obstacle spacing refuse theirs. The remaining tests run the layout on a real session, reading
 * the world through World.Active, to cover a field with no room and the corners that bound it.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Battle;

/// <summary>The drawing of positions with hand-fed candidates, and layouts in fields too small for their spacing.</summary>
public class LayoutRuleTests
{
    /// <summary>
    /// Hands out the points in order and repeats the last one once they run out, so a draw that
    /// asks for more never runs off the array.
    /// </summary>
    static Func<Vector3> Feed(params (float X, float Y)[] points)
    {
        var i = 0;
        return () =>
        {
            var p = points[Math.Min(i, points.Length - 1)];
            i++;
            return new Vector3(p.X, p.Y, 0);
        };
    }

    [Fact]
    public void Faction_towers_exactly_six_apart_are_allowed()
    {
        // (5.99, 0) is too near the origin and (3, 5.1) is about 5.92 from it, so both are
        // refused; (6, 0) and (0, -6) are exactly 6 away and kept.
        var kept = 战场.抽取位置(3, Feed((0, 0), (5.99f, 0), (6, 0), (3, 5.1f), (0, -6)), d => 战场.阵营塔间距(d, 6));
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(6, 0, 0), new Vector3(0, -6, 0) }, kept);
    }

    [Fact]
    public void Neutral_towers_exactly_two_apart_are_not()
    {
        var faction = new PList<Vector3> { new(0, 0, 0) };
        // (4.5, 0) is refused for lying exactly 2 from (2.5, 0), which shows that positions kept
        // in this draw count as well as the list passed in.
        var kept = 战场.抽取位置(2, Feed((2, 0), (2.5f, 0), (4.5f, 0), (4.75f, 0)), 战场.空塔间距, faction);
        Assert.Equal(new[] { new Vector3(2.5f, 0, 0), new Vector3(4.75f, 0, 0) }, kept);
    }

    [Fact]
    public void An_obstacle_exactly_one_and_a_half_from_a_tower_is_not_allowed()
    {
        var faction = new PList<Vector3> { new(0, 0, 0) };
        var neutral = new PList<Vector3> { new(5, 0, 0) };
        // The first candidate is 1.5 from the faction tower, the next two 1.5 from the neutral
        // one; (2.5, 0) is 2.5 from both.
        var kept = 战场.抽取位置(1, Feed((1.5f, 0), (5, 1.5f), (3.5f, 0), (2.5f, 0)), 战场.障碍物间距, faction, neutral);
        Assert.Equal(new[] { new Vector3(2.5f, 0, 0) }, kept);
    }

    [Fact]
    public void The_draw_stops_after_its_limit_with_fewer_positions_and_a_request_for_none_draws_nothing()
    {
        var draws = 0;
        var kept = 战场.抽取位置(2, () => { draws++; return Vector3.Zero; }, 战场.空塔间距);
        // The first candidate is kept; every later one sits exactly on it and is refused.
        Assert.Single(kept);
        // The limit counts candidates, kept or refused, so the first one is included.
        Assert.Equal(战场.最多抽取次数, draws);

        draws = 0;
        Assert.Empty(战场.抽取位置(0, () => { draws++; return Vector3.Zero; }, 战场.空塔间距));
        Assert.Equal(0, draws);
    }

    [Fact]
    public void A_field_too_small_for_its_spacing_gets_fewer_towers_and_opponents_without_failing()
    {
        var s = new GameSession(new SceneOptions { StartEntrance = false }, seed: 2);
        // A close camera: the field is about 2.3 by 1.3 units, room for one faction tower only.
        s.World.Camera.OrthographicSize = 0.75f;
        var field = s.Scene.Battlefield.GetComponent<战场>()!;
        field.开始游戏刷塔(6, 3, 3, 6);
        // The field's diagonal is under three units, so no second faction tower can stand six
        // away, and with only one side there is no opponent to create.
        Assert.Single(World.Active.Battle()._所有塔, t => t.GetComponent<塔>()!.阵营 != 0);
        Assert.Empty(World.Active.Battle()._所有Ai);
        Assert.Empty(s.World.Exceptions);
        var corner = 战场.战场位置(World.Active)[0];
        Assert.All(World.Active.Battle()._所有塔, t => Assert.InRange(t.Position.X, -corner.X, corner.X));
    }

    [Fact]
    public void The_field_corners_keep_a_twelve_percent_margin()
    {
        // Built for the world it makes active, which the static corner method then reads.
        new GameSession(new SceneOptions { StartEntrance = false });
        var corners = 战场.战场位置(World.Active);
        Assert.Equal(2, corners.Count);
        var cam = World.Active.Camera;
        var top = cam.ScreenToWorld(new Vector3(Screen.Width * 0.88f, Screen.Height * 0.88f, 0));
        Assert.Equal(new Vector3(top.X, top.Y, 0), corners[0]);
        // The second corner is the first one negated, which fits a camera centred on the origin.
        Assert.Equal(-corners[0], corners[1]);
    }
}
