/*
 * Plays seeded random battles alone to get reference digests, then plays the same seeds next to
 * another battle and compares the lists. Start builds a session from a seed and a faction count,
 * and Play advances one session and samples its world once per game second. The comparisons hold
 * only if a seed fully determines a battle, so state leaking between sessions shows up as a
 * differing digest. The last test looks at the registry and statistics directly instead of through
 * digests.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Battle;

/// <summary>
/// Two battles in one process share nothing: each played frame by frame beside another, on one thread or on two,
/// goes exactly as it goes alone.
/// </summary>
public class BattlesSideBySideTests
{
    /// <summary>
    /// At 0.05 s a frame, 1 / Frame rounds to 20 frames per digest, so 40 seconds make 800 frames
    /// and 40 digests.
    /// </summary>
    const float Frame = 0.05f;
    const int Seconds = 40;

    static GameSession Start(int seed, int factions) =>
        new(new SceneOptions { StartRandomBattle = true, Factions = factions, Neutrals = 8 }, seed: seed);

    // One digest at the end of every game second.
    static List<ulong> Play(GameSession session, Func<bool>? between = null)
    {
        var digest = new BattleDigest();
        var digests = new List<ulong>();
        var framesPerSecond = (int)MathF.Round(1 / Frame);
        for (var s = 0; s < Seconds; s++)
        {
            for (var f = 0; f < framesPerSecond; f++) session.Frame(Frame);
            digests.Add(digest.Of(session.World));
        }
        return digests;
    }

    [Fact]
    public void Two_battles_interleaved_step_by_step_go_as_each_goes_alone()
    {
        var aloneA = Play(Start(3, 6));
        var aloneB = Play(Start(11, 4));
        // If both battles gave equal digests, a session that picked up the other's state could
        // still pass the comparisons below.
        Assert.NotEqual(aloneA, aloneB);

        var a = Start(3, 6);
        var b = Start(11, 4);
        var da = new BattleDigest();
        var db = new BattleDigest();
        var sideA = new List<ulong>();
        var sideB = new List<ulong>();
        var framesPerSecond = (int)MathF.Round(1 / Frame);
        for (var s = 0; s < Seconds; s++)
        {
            for (var f = 0; f < framesPerSecond; f++)
            {
                // Alternating after each single frame lets state shared by the two be disturbed
                // before the other's next step.
                a.Frame(Frame);
                b.Frame(Frame);
            }
            sideA.Add(da.Of(a.World));
            sideB.Add(db.Of(b.World));
        }
        Assert.Equal(aloneA, sideA);
        Assert.Equal(aloneB, sideB);
        Assert.NotSame(a.World.Battle(), b.World.Battle());
    }

    [Fact]
    public void Two_battles_on_two_threads_at_once_go_as_each_goes_alone()
    {
        var aloneA = Play(Start(5, 5));
        var aloneB = Play(Start(8, 6));
        List<ulong>? sideA = null, sideB = null;
        // Holds both threads until both sessions are built, so that the played frames overlap in
        // time.
        using var go = new Barrier(2);
        var ta = new Thread(() => { var s = Start(5, 5); go.SignalAndWait(); sideA = Play(s); });
        var tb = new Thread(() => { var s = Start(8, 6); go.SignalAndWait(); sideB = Play(s); });
        ta.Start();
        tb.Start();
        // The lists are assigned on the other threads; joining first makes them complete and
        // visible here.
        ta.Join();
        tb.Join();
        Assert.Equal(aloneA, sideA);
        Assert.Equal(aloneB, sideB);
    }

    [Fact]
    public void Each_session_has_its_own_battle_registry_and_statistics()
    {
        var a = Start(3, 6);
        var b = Start(11, 2);
        // The registry counts faction and neutral towers together: 14 for a, 10 for b.
        Assert.Equal(6 + 8, a.World.Battle()._所有塔.Count);
        Assert.Equal(2 + 8, b.World.Battle()._所有塔.Count);
        a.World.Battle()._生成小兵数量 = 5;
        a.World.Session()._游戏难度选择 = 1;
        Assert.Equal(0, b.World.Battle()._生成小兵数量);
        Assert.Equal(0, b.World.Session()._游戏难度选择);
        Assert.All(a.World.Battle()._所有塔, n => Assert.Same(a.World, n.World));
    }
}
