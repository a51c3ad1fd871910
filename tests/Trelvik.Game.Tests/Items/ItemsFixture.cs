using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Items;

/// <summary>A built scene with a hand-driven host, a settable clock and network, and a few towers placed by hand.</summary>
internal sealed class ItemsFixture
{
    public static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    public ItemsFixture(bool online = true, AdvertSettings? adverts = null, PreferenceStore? prefs = null, DateTime? now = null)
    {
        DebugLog.ClearRecent();
        Clock = new ManualClock(now ?? Noon);
        Prefs = prefs ?? PreferenceStore.InMemory();
        Session = new GameSession(new SceneOptions { StartEntrance = false, Adverts = adverts ?? new AdvertSettings() }, Prefs, Clock, new FixedNetwork(online), Audio);
        Host = new HeadlessHost(world: Session.World);
        World.RethrowExceptions = true;
        // The entrance activates the sound manager at start; here the fixture does, at full volume when none is stored.
        if (!World.Prefs.HasKey("声音大小")) World.Prefs.SetFloat("声音大小", 1);
        Scene.SoundManager.SetActive(true);
        Scene.Background.SetActive(true);
        Scene.Battlefield.SetActive(true);
    }

    /// <summary>Every sound played.</summary>
    public RecordingAudioBackend Audio { get; } = new();

    public int Clicks => Audio.Played.Count(p => p.Clip == GameSounds.Click.Name);

    public GameSession Session { get; }
    public GameScene Scene => Session.Scene;
    public World World => Session.World;
    public HeadlessHost Host { get; }
    public ManualClock Clock { get; }
    public PreferenceStore Prefs { get; }

    public AdService Service => AdService.Of(World)!;
    public 物 ItemButton => Scene.ItemButton.GetComponent<物>()!;
    public UiButton ItemUiButton => Scene.ItemButton.GetComponent<UiButton>()!;
    public Node? ItemMenu => Scene.ItemButton.Find("物品菜单(Clone)");
    public Node? SkinMenu => Scene.SkinButton.Find("靓菜单(Clone)");

    /// <summary>Runs until adverts are ready (the service answers after its response time).</summary>
    public void WaitForAdverts() => Assert.True(Host.RunUntil(() => World.Active.Session()._广告是否初始化完成, 5), "adverts never became ready");

    /// <summary>A tower of a faction at a world point, on the layer and with the tag the items aim at.</summary>
    public 塔 AddTower(string name, Vector2 at, int faction)
    {
        var n = World.Instantiate(Scene.Templates["塔"], new Vector3(at, 0), 0, Scene.Battlefield);
        n.Name = name;
        var ta = n.GetComponent<塔>()!;
        ta.阵营 = faction;
        World.Active.Battle()._所有塔.Add(n);
        Host.Step();
        return ta;
    }

    /// <summary>A route laid from one tower to another by an order of its owner.</summary>
    public 箭头 Route(塔 from, 塔 to)
    {
        var battle = from.World.Battle();
        battle.Issue(new LayRoute(from._阵营, battle.IdOf(from.Node), battle.IdOf(to.Node)));
        return from._luxian_List[^1].GetComponent<箭头>()!;
    }

    /// <summary>Opens the item menu without the advert gate and waits for its slide to end.</summary>
    public Node OpenItemMenu()
    {
        ItemButton.tanchujutifangfa();
        Assert.True(Host.RunUntil(() => ItemButton._is弹出完成, 2), "the item menu never finished sliding out");
        return ItemMenu!;
    }

    public Vector2 ScreenCentre(Node ui)
    {
        var (min, size) = ui.Rect!.ScreenRect;
        return min + size / 2;
    }

    public Vector2 ScreenOf(Vector2 world) => Host.ToScreen(new Vector3(world, 0));

    /// <summary>Presses a menu entry, drags the item along the world points given, and releases at the last.</summary>
    public void DragItem(string entry, params Vector2[] path)
    {
        Host.PressAt(ScreenCentre(ItemMenu!.Find(entry)!));
        Host.Step();
        foreach (var p in path) Host.DragTo(ScreenOf(p), 8);
        Host.Release();
        Host.Step();
    }

    /// <summary>The texts of the info toasts on screen now.</summary>
    public List<string> Toasts => World.Active.Session()._text信息列表.Where(t => t.Exists()).Select(t => t.Text).ToList();

    public string CountText => ItemMenu!.Find("text_剩余次数")!.GetComponent<UiText>()!.Text;
}
