using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>
/// Taps, drags and Esc anywhere at any time across the whole shell: menus, start panels, settings, the agreement,
/// battles and the game-over panel. Nothing throws, and whenever no settings panel or video is up the game runs.
/// </summary>
public class RandomShellInputTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_input_over_the_menus_battles_and_game_over_raises_nothing_and_never_leaves_the_game_paused(int seed)
    {
        var f = new ShellFixture(seed: seed);
        f.World.RethrowExceptions = true;
        var rng = new Random(seed);
        var battles = 0;
        var overs = 0;

        // Most taps go to something that answers them: an active button, slider, toggle or dropdown.
        Vector2 Somewhere()
        {
            if (rng.Next(3) > 0)
            {
                var live = f.World.FindAll<Selectable>().Where(s => s.Node.ActiveInHierarchy && s.Node.Rect is not null).ToList();
                if (live.Count > 0)
                {
                    var (min, size) = live[rng.Next(live.Count)].Node.Rect!.ScreenRect;
                    return min + size * new Vector2((float)rng.NextDouble(), (float)rng.NextDouble());
                }
            }
            return new Vector2(rng.Next(0, Screen.Width), rng.Next(0, Screen.Height));
        }

        bool InBattle() => f.Towers().Count > 0 && f.Scene.Battlefield.ActiveInHierarchy && !f.Scene.GameOverPanel.ActiveSelf;

        for (var i = 0; i < 400; i++)
        {
            switch (rng.Next(12))
            {
                case 0:
                    f.Host.PressKey(Key.Escape);
                    break;
                case 1 when InBattle():
                    // Battles end now and then, so the game-over panel gets its share of taps.
                    battles++;
                    if (rng.Next(2) == 0) { f.EndBattle(rng.Next(2) == 0); overs++; }
                    break;
                default:
                    f.Host.PressAt(Somewhere());
                    if (rng.Next(3) == 0) f.Host.DragTo(Somewhere(), rng.Next(1, 8));
                    f.Host.Release();
                    break;
            }
            f.Frames(rng.Next(0, 25));

            if (i % 40 == 39)
            {
                // Let panels finish growing or shrinking, then check that a pause has its reason on screen.
                f.Frames(40);
                var video = AdService.Of(f.World) is { Showing: not null };
                if (!f.Scene.SettingsPanel.ActiveInHierarchy && !video)
                    Assert.Equal(1, f.World.Time.TimeScale);
            }
        }

        Assert.Empty(f.World.Exceptions);
        Assert.True(battles > 0, "the random input never reached a battle");
        Assert.True(overs > 0, "no battle ended during the random input");
    }
}
