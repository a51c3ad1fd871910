using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Game.Battlefield.Soldiers;

namespace Trelvik.Game.Tests.Battle.Units;

/// <summary>
/// Death effects that land where one of their side's kind still stands merge into it, so a crowd's clash shows a
/// bounded number of them per stretch of the field, while deaths on separate spots still each get their own.
/// </summary>
public sealed class DeathEffectMergeTests
{
    const float StainIntensity = 0.8f;

    /// <summary>Soldiers of a side standing still at the given points (no target to go to), awake and coloured.</summary>
    static List<小兵> Standing(BattleFixture f, 塔 side, IEnumerable<Vector2> points)
    {
        var soldiers = points.Select(p => f.Soldier(side, side.Node, new Vector3(p, 0))).ToList();
        foreach (var s in soldiers) s._jingongF = null;
        f.Host.Step();
        return soldiers;
    }

    static void Kill(BattleFixture f, IEnumerable<小兵> soldiers)
    {
        foreach (var s in soldiers) f.World.Destroy(s.Node);
        f.Host.Step();
    }

    static List<Node> Shown(BattleFixture f, string name) =>
        f.Field.Children.Where(n => n.Name == name && n.ActiveSelf && !n.IsDestroyed).ToList();

    static List<Node> Flashes(BattleFixture f) => Shown(f, "撞毁(Clone)");
    static List<Node> Stains(BattleFixture f) => Shown(f, "血渍(Clone)");

    [Fact]
    public void Many_deaths_on_one_spot_leave_one_flash_and_one_stain_as_bright_as_the_deaths_it_stands_for()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -6, 0);
        var b = f.Tower(2, 6, 0);
        // Forty deaths within a soldier's radius of one point, in one frame.
        var points = Enumerable.Range(0, 40).Select(i => new Vector2(0.1f * MathF.Cos(i), 0.1f * MathF.Sin(i)));
        Kill(f, Standing(f, a, points));

        var flash = Assert.Single(Flashes(f));
        var stain = Assert.Single(Stains(f));
        var pool = 特效池.Of(f.Field);
        Assert.Equal(特效池.MostLandings, pool.Landings(stain));
        Assert.Equal(StainIntensity * 特效池.MostLandings, stain.GetComponent<Light2D>()!.Intensity, 4);
        // Still the side's colours.
        Assert.Equal(new Color(0, 1, 0, 1), flash.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(new Color(0, 1, 0, 1), stain.GetComponent<Light2D>()!.Color);
        f.Run(0.6f);
        Assert.Empty(Flashes(f).Concat(Stains(f)));
    }

    [Fact]
    public void Deaths_on_separate_spots_and_of_other_sides_each_get_their_own()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -6, 0);
        var b = f.Tower(2, 6, 0);
        // Five spots a soldier's width and more apart than effects merge over, and the other side on the same five.
        var spots = Enumerable.Range(0, 5).Select(i => new Vector2(-2 + i * 0.5f, 1)).ToList();
        Kill(f, Standing(f, a, spots).Concat(Standing(f, b, spots)));

        Assert.Equal(10, Flashes(f).Count);
        Assert.Equal(10, Stains(f).Count);
        foreach (var colour in new[] { new Color(0, 1, 0, 1), new Color(1, 0.9f, 0, 1) })
        {
            var lit = Stains(f).Where(n => n.GetComponent<Light2D>()!.Color == colour).ToList();
            Assert.Equal(spots.Count, lit.Count);
            Assert.All(lit, n => Assert.Equal(StainIntensity, n.GetComponent<Light2D>()!.Intensity));
            Assert.All(spots, p => Assert.Contains(lit, n => Vector2.Distance(new Vector2(n.Position.X, n.Position.Y), p) < 1e-3f));
        }
    }

    // A crowd of one side dying over a square of the field: whatever the pattern and however many, every death lies
    // within the merge distance of a shown stain (none is lost), and the shown stains stand further apart than it, so
    // the square holds at most as many as discs of half that distance can be packed into it.
    [Theory]
    [InlineData(2f, 400)]    // a dense square of deaths
    [InlineData(2f, 1600)]   // the same square four times as dense: no more stains
    [InlineData(0.2f, 300)]  // all on about one spot
    public void A_crowd_dying_over_a_square_leaves_a_bounded_number_of_stains_that_cover_every_death(float side, int deaths)
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -6, 0);
        var b = f.Tower(2, 6, 0);
        var random = new Random(5);
        var points = Enumerable.Range(0, deaths)
            .Select(_ => new Vector2((random.NextSingle() - 0.5f) * side, (random.NextSingle() - 0.5f) * side)).ToList();
        // In a few waves, as a clash goes: later deaths land among the stains of earlier ones.
        foreach (var wave in points.Chunk(deaths / 4)) Kill(f, Standing(f, a, wave));

        var stains = Stains(f).Select(n => new Vector2(n.Position.X, n.Position.Y)).ToList();
        const float d = 小兵.StainMergeDistance;
        var packed = (side + d) * (side + d) / (MathF.PI * d * d / 4);
        Assert.InRange(stains.Count, 1, (int)packed);
        Assert.All(points, p => Assert.Contains(stains, s => Vector2.Distance(s, p) <= d + 1e-4f));
        for (var i = 0; i < stains.Count; i++)
            for (var j = i + 1; j < stains.Count; j++)
                Assert.True(Vector2.Distance(stains[i], stains[j]) > d, $"stains {stains[i]} and {stains[j]}");
        // The flashes merge the same way over their own distance.
        Assert.InRange(Flashes(f).Count, 1, (int)((side + 小兵.FlashMergeDistance) * (side + 小兵.FlashMergeDistance)
            / (MathF.PI * 小兵.FlashMergeDistance * 小兵.FlashMergeDistance / 4)));
    }

    [Fact]
    public void A_merged_stain_stays_for_its_newest_death_and_dims_as_the_older_ones_end()
    {
        var f = new BattleFixture();
        var pool = 特效池.Of(f.Field);
        var template = f.T("血渍");
        var at = new Vector3(1, 1, 0);
        var first = pool.Show(template, at, 0.5f, 0.35f, 1);
        var light = first.GetComponent<Light2D>()!;
        Assert.Equal((1, StainIntensity), (pool.Landings(first), light.Intensity));
        // Two more deaths close by, a tenth of a second apart, and one of another kind there, which stands on its own.
        f.Run(0.1f);
        Assert.Same(first, pool.Show(template, at + new Vector3(0.2f, 0, 0), 0.5f, 0.35f, 1));
        f.Run(0.1f);
        Assert.Same(first, pool.Show(template, at - new Vector3(0, 0.3f, 0), 0.5f, 0.35f, 1));
        var other = pool.Show(template, at, 0.5f, 0.35f, 2);
        Assert.NotSame(first, other);
        Assert.Equal((3, 3 * StainIntensity), (pool.Landings(first), light.Intensity));
        // The first two deaths' half seconds end: the stain stays for the third, as bright as one.
        f.Run(0.45f);
        Assert.True(first.ActiveSelf);
        Assert.Equal((1, StainIntensity), (pool.Landings(first), light.Intensity));
        // A fourth death there counts with the third alone, also once the frame has counted them again.
        Assert.Same(first, pool.Show(template, at, 0.5f, 0.35f, 1));
        Assert.Equal((2, 2 * StainIntensity), (pool.Landings(first), light.Intensity));
        f.Host.Step();
        Assert.Equal((2, 2 * StainIntensity), (pool.Landings(first), light.Intensity));
        f.Run(0.2f);
        Assert.Equal((1, StainIntensity), (pool.Landings(first), light.Intensity));
        Assert.False(other.ActiveSelf);
        f.Run(0.4f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, pool.Landings(first));

        // Shown again, the copy starts afresh: one death, one death's light, where it lands now.
        var again = pool.Show(template, new Vector3(-3, 2, 0), 0.5f, 0.35f, 1);
        Assert.Contains(again, new[] { first, other });
        Assert.Equal((1, StainIntensity), (pool.Landings(again), again.GetComponent<Light2D>()!.Intensity));
        Assert.Equal(new Vector3(-3, 2, 0), again.Position);
    }

    [Fact]
    public void Effects_shown_without_a_merge_distance_never_merge()
    {
        var f = new BattleFixture();
        var pool = 特效池.Of(f.Field);
        var template = f.T("撞毁");
        var shown = Enumerable.Range(0, 3).Select(_ => pool.Show(template, Vector3.Zero, 0.3f)).ToList();
        Assert.Equal(3, shown.Distinct().Count());
        Assert.Equal(3, pool.ShownCount);
    }

    [Fact]
    public void A_stain_removed_while_merged_into_is_not_merged_into_again()
    {
        var f = new BattleFixture();
        var pool = 特效池.Of(f.Field);
        var template = f.T("血渍");
        var first = pool.Show(template, Vector3.Zero, 0.5f, 0.35f, 1);
        first.GetComponent<血渍>()!.Xiaohui();
        f.Host.Step();
        Assert.False(first.Exists());
        var next = pool.Show(template, Vector3.Zero, 0.5f, 0.35f, 1);
        Assert.NotSame(first, next);
        Assert.True(next.Exists() && next.ActiveSelf);
        Assert.Equal(1, pool.Landings(next));
    }
}
