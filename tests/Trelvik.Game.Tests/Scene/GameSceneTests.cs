/*
 * Checks the scene's node slots by reflection: each public Node property of GameScene must throw a
 * telling error until it is set, and then give back the very node it was given. Slots supplies
 * both the theory's rows and the loops over a built scene, so a new Node property is covered
 * without touching the tests. The last test compares the scene parts found in the assembly with
 * the builder's list.
 */
using System.Reflection;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Scene;

public class GameSceneTests
{
    static IEnumerable<PropertyInfo> Slots() =>
        typeof(GameScene).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.PropertyType == typeof(Node));

    /// <summary>
    /// Rows are plain names, so the theory looks each property up again by its name.
    /// </summary>
    public static TheoryData<string> SlotNames() => new(Slots().Select(p => p.Name));

    [Theory]
    [MemberData(nameof(SlotNames))]
    public void A_slot_read_before_its_part_has_set_it_says_which_and_whose(string slot)
    {
        var scene = new GameScene(new World(), new SceneOptions());
        var property = typeof(GameScene).GetProperty(slot)!;
        // Reflection wraps whatever the getter throws, so the getter's own error is the inner
        // exception.
        var e = Assert.Throws<TargetInvocationException>(() => property.GetValue(scene)).InnerException;
        var error = Assert.IsType<InvalidOperationException>(e);
        Assert.StartsWith($"GameScene.{slot} is read before the ", error.Message);
        Assert.EndsWith(" has set it.", error.Message);

        var node = scene.World.CreateNode(slot);
        property.SetValue(scene, node);
        Assert.Same(node, property.GetValue(scene));
    }

    [Fact]
    public void Every_slot_is_set_in_a_built_scene_and_the_entrance_only_where_one_starts()
    {
        var built = new GameSession(new SceneOptions()).Scene;
        foreach (var slot in Slots()) Assert.NotNull(slot.GetValue(built));

        var bare = new GameSession(new SceneOptions { StartEntrance = false }).Scene;
        // Read directly and not by reflection, so the error arrives unwrapped.
        var error = Assert.Throws<InvalidOperationException>(() => bare.Entrance);
        Assert.Contains("entrance", error.Message);
        foreach (var slot in Slots().Where(s => s.Name != nameof(GameScene.Entrance))) Assert.NotNull(slot.GetValue(bare));
    }

    [Fact]
    public void Every_part_of_the_scene_runs_once_from_the_builders_list_with_the_entrance_last()
    {
        // A part written but left out of the list would build nothing, silently.
        var parts = typeof(GameScene).Assembly.GetTypes()
            .Where(t => typeof(IScenePart).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal);
        // Both sides are sorted, so this compares membership alone; the running order is pinned
        // below.
        Assert.Equal(parts, SceneBuilder.PartNames.Order(StringComparer.Ordinal));
        Assert.Equal(SceneBuilder.PartNames.Count, SceneBuilder.PartNames.Distinct().Count());
        Assert.Equal(
            ["BattlePart", "ComputerPart", "SoundPart", "ShellPart", "SpeedPart", "StoryPart", "StartsPart", "NetworkPart", "ItemsPart", "TutorialPart", "EntrancePart"],
            SceneBuilder.PartNames);
    }
}
