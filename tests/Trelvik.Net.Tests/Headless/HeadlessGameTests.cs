/*
 * Plays whole network games between real processes and judges them from outside, by exit codes and
 * by the text they print. PlayThree runs the undisturbed games: it starts a host, joins two
 * machines to the port the host reported, waits for the three to end and compares the closing
 * lines that Over parses. The remaining tests kill a process once the battle runs and look in the
 * survivors' output for the takeover, the return or the host's leaving. The host has to come
 * first, since its port is known only from its own output, and a closing line may be read only
 * after End.
 */
using System.Text.RegularExpressions;

namespace Trelvik.Net.Tests.Headless;

/// <summary>
/// Headless network games of three machines, each a process of its own on 127.0.0.1 and its seat played by a bot
/// of another rank; short battles (30 game seconds at speed 3), every wait bounded.
/// </summary>
[Trait("Category", "Network")]
public class HeadlessGameTests
{
    /// <summary>
    /// Given to hosts only; the joiners' command lines carry no battle settings. Seats and the game
    /// time limit are left out because they differ from test to test.
    /// </summary>
    static readonly string[] Field = ["--seed", "7", "--neutrals", "8", "--obstacles", "3", "--game-speed", "3", "--lobby-seconds", "30"];
    /// <summary>
    /// The time limit has to leave the battle still running after the three-second sleep of the
    /// test that kills a joiner.
    /// </summary>
    static readonly string[] Short = [.. Field, "--seats", "3", "--max-game-time", "30"];

    /// <summary>
    /// Call it after End, when the output is complete: it looks once and does not wait. A process
    /// that ended without the line fails here with both its streams in the message, which is
    /// usually the only trace of what went wrong in it.
    /// </summary>
    static (int Seat, long Turns, string Digest) Over(NetProcess p)
    {
        var m = NetProcess.GameOver().Match(p.Output);
        Assert.True(m.Success, $"no closing line; output:\n{p.Output}\nstandard error:\n{p.Errors}");
        return (int.Parse(m.Groups[1].Value), long.Parse(m.Groups[2].Value), m.Groups[3].Value);
    }

    static (int Seat, long Turns, string Digest)[] PlayThree(params string[] extra) => PlayThree(null, [], extra);

    static (int Seat, long Turns, string Digest)[] PlayThree(string? recordIn, string[] hostOnly, params string[] extra)
    {
        // Adds nothing when no folder is given. Otherwise the machine's name goes into the file
        // name, so three processes writing to one folder do not overwrite one another.
        string[] Record(string who) => recordIn is null ? [] : ["--record", Path.Combine(recordIn, who + ".trelvik-replay")];
        // hostOnly reaches this command line alone, while extra goes to all three machines.
        var (host, port) = NetProcess.Host([.. Short, "--bot", "1", .. hostOnly, .. extra, .. Record("host")]);
        // The using declarations matter when an assertion below throws: disposal then kills the
        // processes that still run.
        using var _ = host;
        using var a = NetProcess.Join(port, ["--bot", "2", "--name", "alice", .. extra, .. Record("alice")]);
        using var b = NetProcess.Join(port, ["--bot", "3", "--name", "bob", .. extra, .. Record("bob")]);
        // Each End has its own limit of 90 seconds, so a game that hangs fails at the first
        // machine that does not stop.
        Assert.Equal(0, host.End());
        Assert.Equal(0, a.End());
        Assert.Equal(0, b.End());
        var results = new[] { Over(host), Over(a), Over(b) };
        // Sorted, because which joiner gets seat 2 and which seat 3 depends on who reaches the
        // host first.
        Assert.Equal([1, 2, 3], results.Select(r => r.Seat).Order());
        // One distinct value among three means that the three are equal.
        Assert.Single(results.Select(r => r.Digest).Distinct());
        Assert.Single(results.Select(r => r.Turns).Distinct());
        Assert.Contains("dropped=0", host.Errors);
        return results;
    }

    [Fact]
    public void A_host_and_two_joiners_with_different_bots_end_with_the_same_digest() => PlayThree();

    [Fact]
    public void Each_machine_s_recording_of_the_game_verifies_alone_to_the_same_digest()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-net-replays-").FullName;
        try
        {
            // The rank goes to the host alone, yet the joiners' recordings still have to verify to
            // the same digest.
            var results = PlayThree(dir, ["--rank", "hard"]);
            string[] files = [.. new[] { "host", "alice", "bob" }.Select(w => Path.Combine(dir, w + ".trelvik-replay"))];
            using var verify = NetProcess.Program(["replay", "--verify", .. files]);
            Assert.Equal(0, verify.End());
            // The path is escaped because its dots or backslashes would otherwise act as pattern
            // signs, and the doubled braces yield {16} in the interpolated string. A file without
            // its line yields the whole output in place of a digest, so a failing assertion shows
            // it. Were all three lines missing, the texts would be equal and pass the Single
            // check, but not the comparison with the played game's digest.
            var digests = files.Select(f => Regex.Match(verify.Output, $@"^replay {Regex.Escape(f)} ok digest=([0-9a-f]{{16}})$", RegexOptions.Multiline))
                .Select(m => m.Success ? m.Groups[1].Value : $"no line in:\n{verify.Output}").ToList();
            Assert.Single(digests.Distinct());
            Assert.Equal(results[0].Digest, digests[0]);
            Assert.Contains("replays verified=3 mismatches=0", verify.Output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_same_over_a_network_of_100_ms_latency_that_loses_5_per_cent_of_its_packets()
    {
        // Passed as extra, so the delay and loss are set on the host and both joiners. PlayThree
        // still demands dropped=0 and equal digests.
        PlayThree("--net-latency", "100", "--net-loss", "5");
    }

    [Fact]
    public void A_joiner_killed_mid_battle_is_taken_over_by_a_computer_at_the_same_turn_and_the_others_agree()
    {
        var (host, port) = NetProcess.Host([.. Short, "--bot", "1"]);
        using var _ = host;
        using var a = NetProcess.Join(port, "--bot", "2", "--name", "alice");
        using var b = NetProcess.Join(port, "--bot", "3", "--name", "bob");
        // Killing bob before this line appears would test a loss in the lobby and not one in
        // battle.
        host.WaitFor(() => host.Errors.Contains("the battle starts"), 60, "the battle's start");
        Thread.Sleep(3000);
        b.Kill();
        Assert.Equal(0, host.End());
        Assert.Equal(0, a.End());
        // Only the two survivors are compared; the killed process has no closing line for Over to
        // find.
        Assert.Equal(Over(host).Digest, Over(a).Digest);
        var took = new Regex(@"a computer plays seat (\d) from turn (\d+)");
        var onHost = took.Match(host.Errors);
        var onA = took.Match(a.Errors);
        Assert.True(onHost.Success, host.Errors);
        // Comparing the whole matched text checks seat and turn together: "a computer plays seat 3
        // from turn 120" on one machine and "from turn 121" on the other would fail.
        Assert.Equal(onHost.Value, onA.Value);
        Assert.Contains("bob was lost", host.Errors);
        Assert.Contains("waiting for bob", host.Errors); // before a computer took the seat, everyone waited for it
        Assert.Contains("waiting for bob", a.Errors);
        Assert.Contains("bob left; a computer takes seat", a.Errors);
    }

    [Fact]
    public void A_joiner_that_comes_back_within_a_minute_catches_up_and_takes_its_seat_back()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-net-rejoin-").FullName;
        var hostFile = Path.Combine(dir, "host.trelvik-replay");
        var backFile = Path.Combine(dir, "bob-again.trelvik-replay");
        // Runs to 45 game seconds, longer than Short, because the loss, the return and the
        // catching up must fit before the end.
        var (host, port) = NetProcess.Host([.. Field, "--seats", "3", "--max-game-time", "45", "--record", hostFile]);
        using var _ = host;
        using var a = NetProcess.Join(port, "--bot", "2", "--name", "alice");
        using var b = NetProcess.Join(port, "--bot", "3", "--name", "bob");
        host.WaitFor(() => host.Errors.Contains("the battle starts"), 60, "the battle's start");
        Thread.Sleep(2000);
        b.Kill();
        // The second bob starts only after the host has reported the first one lost, so the join
        // is a return and not a second player of the same name.
        host.WaitFor(() => host.Errors.Contains("bob was lost"), 30, "bob's loss");
        using var again = NetProcess.Join(port, "--bot", "3", "--name", "bob", "--record", backFile);
        Assert.Equal(0, host.End());
        Assert.Equal(0, a.End());
        Assert.Equal(0, again.End());
        Assert.Single(new[] { Over(host).Digest, Over(a).Digest, Over(again).Digest }.Distinct());
        // The host's recording and that of the machine that came back (which played every turn again from the start)
        // both hold the takeover and the seat given back at their turns, and verify alone to the battle's digest.
        using (var verify = NetProcess.Program("replay", "--verify", hostFile, backFile))
        {
            Assert.Equal(0, verify.End());
            Assert.Contains($"replay {hostFile} ok digest={Over(host).Digest}", verify.Output);
            Assert.Contains($"replay {backFile} ok digest={Over(host).Digest}", verify.Output);
        }
        Directory.Delete(dir, true);
        // Seat and turn come from the host's line and are then required in the others' words:
        // "takes seat 3 back at turn 90" calls for "seat 3 is its person's again from turn 90" on
        // both joiners.
        var back = new Regex(@"takes seat (\d) back at turn (\d+)").Match(host.Errors);
        Assert.True(back.Success, host.Errors);
        Assert.Contains($"seat {back.Groups[1].Value} is its person's again from turn {back.Groups[2].Value}", a.Errors);
        Assert.Contains($"seat {back.Groups[1].Value} is its person's again from turn {back.Groups[2].Value}", again.Errors);
        Assert.Contains("caught up", again.Errors);
    }

    [Fact]
    public void When_the_host_leaves_the_game_ends_for_everybody_with_a_message()
    {
        // The limit of 600 game seconds keeps the battle from ending by itself before the host is
        // killed.
        var (host, port) = NetProcess.Host([.. Field, "--seats", "2", "--max-game-time", "600"]);
        using var _ = host;
        using var a = NetProcess.Join(port, "--bot", "2", "--name", "alice");
        host.WaitFor(() => host.Errors.Contains("the battle starts"), 60, "the battle's start");
        Thread.Sleep(1500);
        host.Kill();
        // Losing the host is a failure to the joiner, hence exit code 1, and it has 30 seconds to
        // notice. The message is looked for on standard output, unlike the seat events above,
        // which go to standard error.
        Assert.Equal(1, a.End(30));
        Assert.Contains("network game ended: the host left", a.Output);
    }
}
