using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Items;

/// <summary>How the game finds the scene's advertising service: the one the scene holds, while it is shown.</summary>
[Collection(LogCollection.Name)]
public sealed class AdServiceLookupTests
{
    [Fact]
    public void The_service_is_the_scenes_own_while_its_node_is_shown_and_none_once_it_is_destroyed()
    {
        var f = new ItemsFixture();
        var service = f.World.FindFirst<AdService>()!;
        Assert.Same(service, AdService.Of(f.World));
        Assert.Same(service, f.World.Session().Adverts);

        service.Node.SetActive(false);
        Assert.Null(AdService.Of(f.World)); // as a walk of the scene finds none
        service.Node.SetActive(true);
        Assert.Same(service, AdService.Of(f.World));

        f.World.Destroy(service.Node);
        f.Host.Step();
        Assert.Null(AdService.Of(f.World));
        Assert.Null(f.World.Session().Adverts);
    }

    [Fact]
    public void A_world_without_a_session_gets_none_and_is_not_given_one()
    {
        var host = new HeadlessHost(0.02f);
        host.World.CreateNode("a").AddComponent<Canvas>();
        Assert.Null(AdService.Of(host.World));
        Assert.Null(host.World.Game);
    }
}
