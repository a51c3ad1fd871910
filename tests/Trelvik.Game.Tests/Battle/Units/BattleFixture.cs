using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

/// <summary>
/// The real scene with an empty battlefield, and helpers that place towers, obstacles and routes by hand the way
/// the layout and the player would. Frames are 1/60 s.
/// </summary>
public sealed class BattleFixture
{
    public const float Frame = 1f / 60f;

    public BattleFixture(int seed = 7)
    {
        var world = new World(seed);
        // A finished tutorial: the entrance opens on the menus, not on the lesson field.
        world.Prefs.SetInt("新手教程", 1);
        world.Audio.Backend = Audio;
        Host = new HeadlessHost(Frame, world);
        Scene = SceneBuilder.Build(world);
        // The entrance activates the sound manager at start; here the fixture does, at full volume when none is stored.
        if (!World.Prefs.HasKey("声音大小")) World.Prefs.SetFloat("声音大小", 1);
        Scene.SoundManager.SetActive(true);
        world.RethrowExceptions = true;
        Host.Step();
        Scene.Background.SetActive(true);
        Scene.Battlefield.SetActive(true);
        // What the start of a game sets (the towers here are placed by hand, not by the layout).
        World.Active.Battle().两点最长距离 = 战场.Get_zuichangjuli(World.Active);
        DebugLog.ClearRecent();
    }

    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public World World => Host.World;
    public Node Field => Scene.Battlefield;

    public Template T(string name) => Scene.Templates[name];

    /// <summary>A tower of a faction at a point, registered as the layout would; it wakes on the next frame.</summary>
    public 塔 Tower(int faction, float x, float y, bool activate = true)
    {
        var n = World.Instantiate(T("塔"), new Vector3(x, y, 0), 0, Field);
        var t = n.GetComponent<塔>()!;
        t.阵营 = faction;
        World.Active.Battle()._所有塔.Add(n);
        if (faction == 0) World.Active.Battle()._中立塔列表.Add(n);
        if (activate) Host.Step();
        return t;
    }

    /// <summary>An obstacle at a point (it decides whether it attacks on its first frame).</summary>
    public 障碍物 Obstacle(float x, float y, bool activate = true)
    {
        var n = World.Instantiate(T("障碍物"), new Vector3(x, y, 0), 0, Field);
        World.Active.Battle()._所有资源塔.Add(n);
        if (activate) Host.Step();
        return n.GetComponent<障碍物>()!;
    }

    /// <summary>A computer opponent of a faction, registered in the battlefield's list.</summary>
    public Ai Opponent(int faction)
    {
        var n = World.CreateNode("Ai:" + (faction - 1), Field);
        var ai = n.GetComponent<Ai>() ?? n.AddComponent<Ai>();
        ai.阵营 = faction;
        World.Active.Battle()._所有Ai.Add(n);
        return ai;
    }

    /// <summary>Lays a route by an order of the tower's owner, as a drag or a computer does; null when it was refused.</summary>
    public 箭头? Route(塔 from, Node to)
    {
        var battle = World.Battle();
        var answer = battle.Issue(new LayRoute(from._阵营, battle.IdOf(from.Node), battle.IdOf(to)));
        return answer.IsAccepted ? answer.Route!.GetComponent<箭头>() : null;
    }

    public 箭头? Route(塔 from, 塔 to) => Route(from, to.Node);

    /// <summary>A soldier of the start tower's route template placed on a leg by hand.</summary>
    public 小兵 Soldier(塔 from, Node to, Vector3? at = null)
    {
        var n = World.Instantiate(from._预制_路线 is { } _ ? SoldierTemplate : SoldierTemplate, at ?? from.Node.Position, 0, Field);
        var s = n.GetComponent<小兵>()!;
        s._shengchengF = from.Node;
        s._jingongF = to;
        return s;
    }

    Template SoldierTemplate => T("小兵");

    /// <summary>Every sound played.</summary>
    public RecordingAudioBackend Audio { get; } = new();

    public int Played(string clip) => Audio.Played.Count(p => p.Clip == clip);

    public void Run(float seconds) => Host.Run(seconds);

    public int SoldierCount(int faction = -1)
    {
        var k = 0;
        foreach (var n in World.FindAllWithTag("xiaobing"))
            if (!n.IsDestroying && (faction < 0 || n.GetComponent<小兵>()!._阵营 == faction)) k++;
        return k;
    }

    public string Label(塔 t) => t._text_bao?.Text ?? "";

    /// <summary>Gives a tower a level label under "Canvas/ta_xinxi", as the layout does.</summary>
    public UiText Labelled(塔 t)
    {
        var n = SceneBuilder.CreateUi(World, "label", Scene.TowerLabels);
        var text = n.AddComponent<UiText>();
        t._text_bao = text;
        t.显示信息();
        return text;
    }
}
