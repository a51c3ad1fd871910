using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>
/// Button changes reported between two frames, however many and however short, each reach the game in order,
/// one a frame, at the position they happened at.
/// </summary>
public class PointerChangesTests
{
    static readonly Vector2 A = new(100, 200), B = new(300, 400), C = new(500, 600);

    // Each case: what the host reports before the first frame (down/up at a point, or a move), then what the
    // pointer shows in each following frame: P pressed, R released, H held without an edge, - nothing.
    public static TheoryData<string, (string Kind, Vector2 At)[], string, Vector2[]> Cases => new()
    {
        { "a tap", [("down", A), ("up", A)], "PR-", [A, A, A] },
        { "a tap, then a move", [("down", A), ("up", A), ("move", B)], "PR-", [A, A, B] },
        { "a tap at one point, a press at another", [("down", A), ("up", A), ("down", B)], "PRPH", [A, A, B, B] },
        { "a double tap", [("down", A), ("up", A), ("down", B), ("up", B)], "PRPR-", [A, A, B, B, B] },
        { "a drag within a frame", [("down", A), ("held", B), ("up", C)], "PR-", [A, C, C] },
        { "a press that stays", [("down", A), ("move", B)], "PH", [A, B] },
        { "a release with no press", [("up", A)], "--", [A, A] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_change_between_frames_reaches_the_game_in_order(string what, (string Kind, Vector2 At)[] input, string frames, Vector2[] positions)
    {
        var host = new HeadlessHost(0.02f);
        var p = host.Pointer;
        foreach (var (kind, at) in input)
        {
            if (kind == "move") p.Move(at);
            else p.Set(at, kind is "down" or "held");
        }
        var seen = "";
        var where = new List<Vector2>();
        for (var i = 0; i < frames.Length; i++)
        {
            host.Step();
            seen += p.Pressed ? 'P' : p.Released ? 'R' : p.Held ? 'H' : '-';
            Assert.False(p.Pressed && p.Released, what);
            where.Add(p.Position);
        }
        Assert.Equal(frames, seen);
        Assert.Equal(positions, where);
    }

    [Fact]
    public void A_press_sampled_every_frame_is_one_press_and_one_release()
    {
        var host = new HeadlessHost(0.02f);
        var p = host.Pointer;
        var seen = "";
        foreach (var down in new[] { true, true, true, false, false })
        {
            p.Set(A, down);
            host.Step();
            seen += p.Pressed ? 'P' : p.Released ? 'R' : p.Held ? 'H' : '-';
        }
        Assert.Equal("PHHR-", seen);
    }
}
