/*
 * Breaks a battle field on purpose and reads what an InvariantChecker says about it. Each test
 * lays out towers and computers on a ComputerField and lets it settle, so that the registries and
 * line-of-sight lists are in step before one thing is put wrong. Check then collects the checker's
 * messages, and the tests look for parts of their text, so rewording a message breaks them.
 */
using Trelvik.Engine;
using static Trelvik.Game.Tests.Computer.ComputerField;

namespace Trelvik.Game.Tests.Computer;

public class InvariantCheckerTests
{
    /// <summary>
    /// Builds a new checker on each call, so a second check in the same test reports the field as
    /// it then stands.
    /// </summary>
    static List<string> Check(ComputerField f)
    {
        var found = new List<string>();
        var checker = new InvariantChecker(f.World);
        checker.CheckBattle(found.Add);
        return found;
    }

    [Fact]
    public void A_sound_field_reports_nothing()
    {
        var f = new ComputerField();
        var a = f.Tower(2, 0, 0, "A");
        f.Tower(0, 4, 0, "N");
        f.Computer(2);
        f.Settle();
        f.Route(a, World.Active.Battle()._中立塔列表[0]);
        f.Settle();

        Assert.Empty(Check(f));
    }

    [Fact]
    public void A_route_its_creator_no_longer_lists_is_reported()
    {
        var f = new ComputerField();
        var a = f.Tower(2, 0, 0, "A");
        var n = f.Tower(0, 4, 0, "N");
        f.Settle();
        f.Route(a, n);
        ((List<Node>)T(a)._luxian_List).RemoveAt(0); // the plain list's removal: no event, so the route lives on

        Assert.Contains(Check(f), m => m.Contains("not in its creator's outgoing list"));
    }

    [Fact]
    public void Registry_lists_that_disagree_with_the_factions_are_reported()
    {
        var f = new ComputerField();
        f.Tower(2, 0, 0, "A");
        var n = f.Tower(0, 4, 0, "N");
        var ai = f.Computer(2);
        f.Settle();
        T(n)._阵营 = 2; // owner changed behind the registry's back: no capture, no rescan

        var found = Check(f);

        Assert.Contains(found, m => m.Contains("neutral list"));
        // The settled scan found A alone, so the list holds 1 tower, while the direct write to N
        // makes the computer own 2.
        Assert.Contains(found, m => m.Contains("computer 2 lists 1 own towers, owns 2"));
        // Rescanning brings this computer's lists back in line with the owners, so the complaint
        // about computer 2 must go. The neutral list is not asserted again.
        ai.Jianshi_监视_所有塔列表_然后重置();
        Assert.DoesNotContain(Check(f), m => m.Contains("computer 2"));
    }

    [Fact]
    public void A_failure_in_a_callback_is_reported()
    {
        var f = new ComputerField();
        var checker = new InvariantChecker(f.World);
        f.World.CreateNode("坏").AddComponent<Failing>();
        // Start throws within this frame. The frame has to survive it and keep the failure, or the
        // test would end here before the checker could report it.
        f.Session.Frame(0.02f);
        var found = new List<string>();

        checker.CheckExceptions(found.Add);

        Assert.Equal(new[] { "a callback failed: InvalidOperationException: broken on purpose" }, found);
    }

    sealed class Failing : Component
    {
        protected override void Start() => throw new InvalidOperationException("broken on purpose");
    }
}
