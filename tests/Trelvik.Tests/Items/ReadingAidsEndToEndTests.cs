using System.Numerics;
using Trelvik.Game;
using Trelvik.Rendering;
using Trelvik.Tests.EndToEnd;

namespace Trelvik.Tests.Items;

/// <summary>
/// Reading a battle in the real window, driven by the pointer: a computer bun under the pointer shows its card
/// beside it (never over it) and goes when the pointer leaves the window or while a route is dragged, the dragged line's end has words, and a
/// release on empty ground answers with a toast. Windows go to artifacts/screenshots/reading-e2e.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class ReadingAidsEndToEndTests
{
    const int Seed = 5;
    static readonly string Shots = SourceTree.Screenshots("reading-e2e");

    // The capture first, then the picture kept for people: a toast does not wait for both.
    static Capture Shot(GameProcess game, string name)
    {
        var c = game.Capture();
        Directory.CreateDirectory(Shots);
        game.SaveWindow(Path.Combine(Shots, name + ".png"));
        return c;
    }

    // Pixels of a square around a screen point (virtual units) that differ between two captures.
    static int Changed(Capture a, Capture b, Letterbox box, Vector2 centre, float half)
    {
        var n = 0;
        for (var y = centre.Y - half; y <= centre.Y + half; y += 3)
            for (var x = centre.X - half; x <= centre.X + half; x += 3)
            {
                var p = box.ScreenToWindow(new Vector2(x, y));
                if (p.X < 0 || p.Y < 0 || p.X >= a.Width || p.Y >= a.Height) continue;
                if (Capture.Differ(a.At(p), b.At(p), 60)) n++;
            }
        return n;
    }

    // Pixels of a band around a screen point close to a colour.
    static int Near(Capture c, Letterbox box, Vector2 centre, float halfWidth, float halfHeight, (int R, int G, int B) colour)
    {
        var n = 0;
        for (var y = centre.Y - halfHeight; y <= centre.Y + halfHeight; y += 2)
            for (var x = centre.X - halfWidth; x <= centre.X + halfWidth; x += 2)
            {
                var p = box.ScreenToWindow(new Vector2(x, y));
                if (p.X < 0 || p.Y < 0 || p.X >= c.Width || p.Y >= c.Height) continue;
                if (!Capture.Differ(c.At(p), colour, 45)) n++;
            }
        return n;
    }

    [Fact]
    public void Hover_shows_the_card_beside_the_bun_a_drag_hides_it_and_shows_its_answer_and_a_refused_release_says_why()
    {
        var layout = BattleLayout.Of(Seed);
        var player = layout.Player;
        // A computer bun in the middle band of the screen, so the card has room on either side.
        var foe = layout.Towers.Where(t => t.Faction >= 2 && !t.Covered)
            .OrderBy(t => MathF.Abs(t.Screen.Y - 540) + MathF.Abs(t.Screen.X - 960) * 0.3f).First();
        using var game = GameProcess.Start(Seed);
        var box = GameProcess.Box(game.Capture());
        Vector2 W(Vector2 s) => box.ScreenToWindow(s);
        Thread.Sleep(1000);
        // The pointer off every bun first.
        var empty = new Vector2(960, 1040);
        game.Hover(W(empty));
        Thread.Sleep(400);
        var plain = Shot(game, "1-plain");

        game.Hover(W(foe.Screen));
        Thread.Sleep(600);
        var hovered = Shot(game, "2-card");
        // The card stands to one side of the bun at its height; the bun itself is left as it was.
        var side = foe.Screen.X + 260 < 1900 ? 1 : -1;
        Assert.True(Changed(plain, hovered, box, foe.Screen + new Vector2(side * 220, 0), 60) > 100, "no card beside the bun");
        Assert.True(Changed(plain, hovered, box, foe.Screen, 14) < 20, "the card covers its bun");

        // The pointer leaves the window: the card goes with it (the window's last pointer place was over the bun).
        game.LeaveWindow();
        Thread.Sleep(600);
        var left = Shot(game, "2b-pointer-left");
        Assert.True(Changed(plain, left, box, foe.Screen + new Vector2(side * 220, 0), 60) < 40, "the card stayed after the pointer left the window");

        // A drag from the player's bun onto a clear neighbour: the card goes, and the line's end says "attack" in
        // the player's light green, just above the pointer.
        var neighbour = layout.NearestClearNeighbour(player);
        Assert.NotEqual(1, neighbour.Faction);
        game.Hold(W(player.Screen));
        game.HeldTo(W(player.Screen), W(neighbour.Screen));
        Thread.Sleep(400);
        var dragging = Shot(game, "3-drag");
        var wordsAt = neighbour.Screen + new Vector2(0, 拖拽答复显示.高出 + 17);
        Assert.True(Near(dragging, box, wordsAt, 90, 18, (148, 255, 177)) > 8, "no answer at the dragged line's end");
        Assert.True(Changed(hovered, dragging, box, foe.Screen + new Vector2(side * 220, 0), 60) > 100, "the card stayed while dragging");
        game.Let();
        Thread.Sleep(500);

        // Its one route in use, the level-1 bun answers "no free route" in amber as soon as it is pressed; the
        // refused release plays the refusal and puts up a toast.
        var away = player.Screen + new Vector2(player.Screen.X > 960 ? -300 : 300, 0);
        game.Hold(W(player.Screen));
        game.HeldTo(W(player.Screen), W(away));
        Thread.Sleep(400);
        var refusing = Shot(game, "4-no-free-route");
        Assert.True(Near(refusing, box, away + new Vector2(0, 拖拽答复显示.高出 + 17), 110, 18, (255, 199, 107)) > 8, "no refusal words at the pointer");
        game.Let();
        Thread.Sleep(600);
        var answered = Shot(game, "5-toast");
        Assert.True(Changed(refusing, answered, box, new Vector2(960, 650), 300) > 40, "a refused release showed no toast");
        Assert.Equal(0, game.Close());
    }
}
