using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>The entrance's choice of screens and the two starts of the start panel.</summary>
public class StartPanelTests
{
    [Fact]
    public void Smoke_random_start()
    {
        var f = new ShellFixture();
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        Assert.False(f.Scene.Battlefield.ActiveSelf);
        f.RandomStart();
        Assert.Empty(f.World.Exceptions);
        Assert.True(f.Scene.Battlefield.ActiveInHierarchy);
        Assert.Equal(21, f.Towers().Count);
    }
}
