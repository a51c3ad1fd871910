using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

public sealed class LabelPlacementTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void Level_labels_stand_clear_of_their_bun_at_every_level(int seed)
    {
        var world = new World(seed);
        world.Prefs.SetInt("新手教程", 1);
        var host = new HeadlessHost(1f / 60f, world);
        SceneBuilder.Build(world, new SceneOptions { StartRandomBattle = true });
        host.Step();

        var towers = World.Active.Battle()._所有塔.Select(n => n.GetComponent<塔>()!).ToList();
        Assert.NotEmpty(towers);
        foreach (var t in towers)
        {
            var label = t._text_bao!;
            var (min, _) = label.Rect.ScreenRect;
            var sr = t.GetComponent<SpriteRenderer>()!;
            // The bun is round: its top is half the picture's height above the centre, whatever the turn, and a
            // level-4 bun is 1.3 times the level-1 one.
            var halfAtLevel4 = sr.Sprite!.WorldSize.Y * t._塔最初大小.Y * t.Node.Parent!.LossyScale.Y / 2 * 1.3f;
            var top = world.Camera.WorldToScreen(t.Node.Position + new Vector3(0, halfAtLevel4, 0));
            Assert.True(min.Y >= top.Y, $"label bottom {min.Y} below the level-4 bun's top {top.Y}");
        }
    }
}
