/*
 * Checks how the battlefield component 战场 fills, updates and empties the registry reached through
 * World.Active.Battle(), together with faction colours, the item count label and soldier looks.
 * Most tests go through Fixture, which places towers of chosen factions under the battlefield;
 * Load() then runs 加载 to collect them into the registry's lists. Order matters: what 加载 should
 * find has to be placed before Load(). Registry lists change at once, but a destroyed node is only
 * asserted gone after a host step.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Battle;

/// <summary>The battlefield's registry, rules and teardown on the real scene, with towers placed by hand.</summary>
[Collection(LogCollection.Name)]
public class RegistryTests
{
    sealed class Fixture
    {
        public readonly GameSession Session = new(new SceneOptions { StartEntrance = false });
        public readonly HeadlessHost Host;
        public readonly 战场 Field;
        /// <summary>
        /// Kept in the order of the constructor's factions, so Towers[i] has the faction
        /// factions[i]; the tests rely on these indices.
        /// </summary>
        public readonly List<Node> Towers = new();

        public Fixture(params int[] factions)
        {
            Host = new HeadlessHost(0.1f, Session.World);
            Field = Session.Scene.Battlefield.GetComponent<战场>()!;
            var w = Session.World;
            for (var i = 0; i < factions.Length; i++)
            {
                // Towers stand 3 units apart from x = -6, so four of them land at -6, -3, 0 and 3.
                var t = w.Instantiate(Session.Scene.Templates["塔"], new Vector3(i * 3 - 6, 0, 0), 0, Session.Scene.Battlefield);
                t.GetComponent<塔>()!.阵营 = factions[i];
                // Labels go under TowerLabels, not under the tower, so destroying a tower does not
                // remove its label with it; teardown has to clear that container too.
                var label = w.Instantiate(Session.Scene.Templates["text_bao"], new Vector3(100 + i, 100, 0), 0, Session.Scene.TowerLabels);
                t.GetComponent<塔>()!._text_bao = label.GetComponent<UiText>();
                Towers.Add(t);
            }
        }

        /// <summary>
        /// Registers the opponents directly, in the order given, so _所有Ai[0] belongs to the first
        /// faction passed. Called before Load(), which must keep these entries.
        /// </summary>
        public Fixture WithOpponents(params int[] factions)
        {
            foreach (var f in factions)
            {
                var ai = Session.World.Instantiate(Session.Scene.Templates["Ai"], Vector3.Zero, 0, Session.Scene.Battlefield);
                ai.GetComponent<Ai>()!.阵营 = f;
                World.Active.Battle()._所有Ai.Add(ai);
            }
            return this;
        }

        public Fixture Load()
        {
            Field.加载();
            return this;
        }

        public 游戏结束 Panel => Field._游戏结束!.GetComponent<游戏结束>()!;
    }

    /// <summary>
    /// The rows pin down one rule: no tower of faction 1 left is defeat; otherwise no faction above
    /// 1 left is victory; otherwise the game goes on. Zeros count for neither side, so { 1, 1, 0, 0
    /// } is a victory with two neutral towers standing.
    /// </summary>
    public static TheoryData<int[], int, bool, bool?> Outcomes => new()
    {
        // factions after the capture, faction that captured, result, victory (null: panel stays shut)
        { new[] { 2, 2, 0 }, 2, true, false },          // the player's last tower falls
        { new[] { 1, 1, 0, 0 }, 1, true, true },         // last computer tower taken, neutrals left
        { new[] { 1, 2, 2, 3 }, 2, false, null },        // computer against computer
        { new[] { 1, 1, 2, 0 }, 1, false, null },        // a computer tower remains
        { new[] { 1, 0, 0 }, 1, true, true },            // no computer faction at all
        { new[] { 0, 3, 0 }, 0, true, false },           // the player holds nothing, whoever took it
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Victory_and_defeat_follow_the_owners_of_the_towers(int[] factions, int captor, bool decided, bool? victory)
    {
        // The factions already describe the field after the capture, so Is_胜利 is called directly
        // and no capture is played out.
        var f = new Fixture(factions).Load();
        Assert.Equal(decided, f.Field.Is_胜利(captor));
        Assert.Equal(victory, f.Panel._结果);
        // The end panel and the battlefield swap places: a decided game shows the panel and hides
        // the field, an undecided one does the reverse.
        Assert.Equal(victory is not null, f.Field._游戏结束!.ActiveSelf);
        Assert.Equal(victory is null, f.Session.Scene.Battlefield.ActiveSelf);
    }

    [Fact]
    public void Ending_a_game_tears_down_the_field_the_labels_and_the_registry()
    {
        var f = new Fixture(1, 2, 0).WithOpponents(2).Load();
        var obstacle = f.Session.World.Instantiate(f.Session.Scene.Templates["障碍物"], new Vector3(0, 3, 0), 0, f.Session.Scene.Battlefield);
        var refreshes = 0;
        // Counts deletions reported by the neutral list. It must stay at 0 although the list
        // starts with one tower and ends empty: teardown may not look like a capture, or opponents
        // would refresh over a field being destroyed.
        World.Active.Battle()._中立塔列表.OnDelete += (_, _) => refreshes++;
        // The owners become 1, 1, 0, so the call below finds no computer tower and ends the game
        // as a victory.
        f.Towers[1].GetComponent<塔>()!.阵营 = 1;

        Assert.True(f.Field.Is_胜利(1));
        Assert.Empty(World.Active.Battle()._所有塔);
        Assert.Empty(World.Active.Battle()._所有Ai);
        Assert.Empty(World.Active.Battle()._所有资源塔);
        Assert.Empty(World.Active.Battle()._中立塔列表);
        Assert.Equal(0, refreshes);

        // The lists are empty straight after the verdict, but the nodes need this frame to be
        // destroyed. The two containers must outlive their children because the next game fills
        // them again.
        f.Host.Step();
        Assert.All(f.Towers, t => Assert.False(t.Exists()));
        Assert.False(obstacle.Exists());
        Assert.Equal(0, f.Session.Scene.TowerLabels.ChildCount);
        Assert.Equal(0, f.Session.Scene.Battlefield.ChildCount);
        Assert.True(f.Session.Scene.Battlefield.Exists());
        Assert.True(f.Session.Scene.TowerLabels.Exists());
    }

    [Fact]
    public void Loading_fills_the_lists_from_the_tags_and_resets_the_game_state()
    {
        World.Active.Battle()._对塔造成伤害 = 9;
        World.Active.Battle()._生成小兵数量 = 9;
        World.Active.Battle()._消灭小兵数量 = 9;
        World.Active.Battle().本局游戏道具数量 = 1;
        var f = new Fixture(0, 1, 0, 2).Load();
        // Assert.Equal compares order as well, so the list must follow the order in which the
        // towers were created.
        Assert.Equal(f.Towers, World.Active.Battle()._所有塔);
        Assert.Equal(new[] { f.Towers[0], f.Towers[2] }, World.Active.Battle()._中立塔列表);
        Assert.Equal(4, World.Active.Battle().本局游戏道具数量);
        Assert.Equal(0, World.Active.Battle()._对塔造成伤害 + World.Active.Battle()._生成小兵数量 + World.Active.Battle()._消灭小兵数量 + World.Active.Battle()._开局时间);
        Assert.Contains(f.Session.Scene.Background.GetComponent<SpriteRenderer>()!.Sprite, f.Field._背景图);
        // The expected length is the world distance between opposite screen corners divided by
        // 2.5: a view 20 by 15 units has a diagonal of 25 and would give 10.
        var expected = Vector2.Distance(f.Session.World.Camera.ScreenToWorld(Vector2.Zero), f.Session.World.Camera.ScreenToWorld(new Vector2(Screen.Width, Screen.Height))) / 2.5f;
        Assert.Equal(expected, World.Active.Battle().两点最长距离, 4);
    }

    [Fact]
    public void Taking_a_neutral_tower_refreshes_every_opponent_but_clearing_refreshes_none()
    {
        var f = new Fixture(0, 0, 2, 3).WithOpponents(2, 3).Load();
        var ai2 = World.Active.Battle()._所有Ai[0].GetComponent<Ai>()!;
        var ai3 = World.Active.Battle()._所有Ai[1].GetComponent<Ai>()!;
        // Loading alone does not fill an opponent's own tower list; the first reported removal
        // from the neutral list does.
        Assert.Empty(ai2._己方塔列表);

        var taken = f.Towers[0];
        // The owner has to change before the removal, because the removal triggers the refresh and
        // the refresh sorts towers by their current 阵营.
        taken.GetComponent<塔>()!.阵营 = 2;
        lock (World.Active.Battle()._中立塔列表) World.Active.Battle()._中立塔列表.Remove(taken);
        Assert.Equal(new[] { taken, f.Towers[2] }, ai2._己方塔列表);
        Assert.Equal(new[] { f.Towers[3] }, ai3._己方塔列表);

        // Removing what is not listed is no capture: no refresh.
        f.Towers[3].GetComponent<塔>()!.阵营 = 2;
        // Towers[3] now has faction 2, so any refresh would add it to ai2's list. The list staying
        // at two towers proves that none ran, here and after Clear() below.
        World.Active.Battle()._中立塔列表.Remove(f.Towers[3]);
        Assert.Equal(new[] { taken, f.Towers[2] }, ai2._己方塔列表);

        World.Active.Battle()._中立塔列表.Clear();
        Assert.Equal(new[] { taken, f.Towers[2] }, ai2._己方塔列表);
    }

    /// <summary>
    /// A second 加载 must not subscribe again, or one removal would run the same handler twice.
    /// </summary>
    [Fact]
    public void Loading_twice_attaches_each_handler_once()
    {
        var f = new Fixture(0).Load();
        f.Field.加载();
        Assert.Equal(1, World.Active.Battle()._中立塔列表.DeleteHandlerCount);
        Assert.Equal(1, World.Active.Battle()._所有资源塔.DeleteHandlerCount);
    }

    [Fact]
    public void Removing_an_obstacle_from_the_registry_destroys_it()
    {
        // Load() is held back until the obstacle exists, since loading is what puts it into
        // _所有资源塔.
        var f = new Fixture(1);
        var obstacle = f.Session.World.Instantiate(f.Session.Scene.Templates["障碍物"], new Vector3(0, 3, 0), 0, f.Session.Scene.Battlefield);
        f.Load();
        Assert.Equal(new[] { obstacle }, World.Active.Battle()._所有资源塔);
        // Removal raises the list's delete handler, which destroys the node; the step then
        // completes the destruction.
        World.Active.Battle()._所有资源塔.Remove(obstacle);
        f.Host.Step();
        Assert.False(obstacle.Exists());
    }

    [Theory]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(1, 0f, 1f, 0f)]
    [InlineData(2, 1f, 0.9f, 0f)]
    [InlineData(3, 1f, 0f, 0f)]
    [InlineData(4, 1f, 0f, 1f)]
    [InlineData(5, 0f, 0f, 1f)]
    [InlineData(6, 0f, 0.88f, 1f)]
    public void Factions_have_their_colours(int faction, float r, float g, float b)
    {
        var w = new HeadlessHost().World;
        var n = w.CreateNode("n");
        var sr = n.AddComponent<SpriteRenderer>();
        战场.Shezhi_Color(faction, n);
        Assert.Equal(new Color(r, g, b, 1), sr.Color);
    }

    [Fact]
    public void Colouring_an_unknown_faction_or_a_node_without_a_picture_changes_nothing_and_does_not_throw()
    {
        var w = new HeadlessHost().World;
        var n = w.CreateNode("n");
        var sr = n.AddComponent<SpriteRenderer>();
        sr.Color = new Color(0.1f, 0.2f, 0.3f, 1);
        // 7 and -1 lie just outside the known factions 0 to 6 on either side; the colour set above
        // must survive both.
        战场.Shezhi_Color(7, n);
        战场.Shezhi_Color(-1, n);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), sr.Color);

        // Emptying the log first makes the count of 2 below cover just the next two calls: one
        // line for the bare node, one for null.
        DebugLog.ClearRecent();
        战场.Shezhi_Color(1, w.CreateNode("bare"));
        战场.Shezhi_Color(1, null);
        Assert.Equal(2, DebugLog.Recent.Count(l => l.Contains("Shezhi_Color")));
    }

    [Fact]
    public void The_item_count_label_follows_the_count_only_while_it_is_registered()
    {
        var s = new GameSession(new SceneOptions { StartEntrance = false });
        World.Active.Battle()._本局道具数量显示的Text = null;
        World.Active.Battle().本局游戏道具数量 = 3;
        Assert.Equal(3, World.Active.Battle().本局游戏道具数量);

        var label = SceneBuilder.CreateUi(s.World, "text_剩余次数", s.Scene.Canvas).AddComponent<UiText>();
        World.Active.Battle()._本局道具数量显示的Text = label;
        World.Active.Battle().本局游戏道具数量 = 2;
        Assert.Equal("2", label.Text);

        // The label is destroyed but stays registered, so the setter meets a dead label and must
        // still store the count without throwing.
        s.World.Destroy(label.Node);
        new HeadlessHost(0.1f, s.World).Step();
        World.Active.Battle().本局游戏道具数量 = 1;
        Assert.Equal(1, World.Active.Battle().本局游戏道具数量);
    }

    [Fact]
    public void A_new_soldier_look_reaches_player_towers_and_their_routes_only()
    {
        var f = new Fixture(1, 2).Load();
        var route = f.Session.World.CreateNode("route");
        var arrow = route.AddComponent<箭头>();
        // The route is put into the tower's list by hand, because the setter finds arrows through
        // the _luxian_List of faction 1 towers.
        f.Towers[0].GetComponent<塔>()!._luxian_List.Add(route);
        var skin = GameArt.SoldierSkins[2];
        f.Field.小兵图片 = skin;
        Assert.Same(skin, f.Towers[0].GetComponent<塔>()!._小兵图片);
        Assert.Same(skin, arrow._小兵图片);
        Assert.NotSame(skin, f.Towers[1].GetComponent<塔>()!._小兵图片);
    }

    [Fact]
    public void A_second_game_after_a_teardown_starts_clean()
    {
        var s = new GameSession(new SceneOptions { StartEntrance = false }, seed: 21);
        var host = new HeadlessHost(0.1f, s.World);
        var field = s.Scene.Battlefield.GetComponent<战场>()!;
        field.开始游戏刷塔(3, 4, 2, 6);
        host.Run(2.05f);
        // Here deactivating the battlefield is what starts the teardown, with no verdict reached;
        // the step lets the destroyed children go.
        s.Scene.Battlefield.SetActive(false);
        host.Step();
        Assert.Equal(0, s.Scene.Battlefield.ChildCount);

        s.Scene.Battlefield.SetActive(true);
        field.开始游戏刷塔(2, 3, 1, 6);
        // These counts fit the second call alone; anything left over from the larger first game
        // would raise them.
        Assert.Equal(5, World.Active.Battle()._所有塔.Count);
        Assert.Single(World.Active.Battle()._所有Ai);
        Assert.Single(World.Active.Battle()._所有资源塔);
        Assert.Equal(5, s.Scene.TowerLabels.ChildCount);
        Assert.Equal(0, World.Active.Battle()._开局时间);
        // The clock counts whole seconds, so 1.05 s of play reads 1, and the first game's two
        // seconds must not carry over.
        host.Run(1.05f);
        Assert.Equal(1, World.Active.Battle()._开局时间);
    }
}
