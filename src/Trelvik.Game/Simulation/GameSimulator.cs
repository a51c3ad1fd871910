using Trelvik.Engine;

namespace Trelvik.Game.Simulation;

/// <summary>
/// Plays whole random-start games headless, as fast as the machine allows: the computers play as in a real game,
/// the player's faction is played by a <see cref="PersonStandIn"/> (or by nobody), and a game ends as a real one
/// does, when the battlefield's victory rule opens the game-over panel. The same seed gives the same game.
/// </summary>
public static class GameSimulator
{
    /// <summary>Name of the stand-in's object under the battlefield.</summary>
    public const string StandInName = "替身玩家";

    /// <summary>
    /// Plays one game. <paramref name="progress"/> is called now and then with the game time reached;
    /// <paramref name="onBreak"/> with each broken invariant as it is found.
    /// </summary>
    /// <paramref name="recorded"/>, when given, receives the game's recording as it ends (the stand-in plays again
    /// the same way, so its moves need no recording of their own).
    public static GameReport Play(int seed, SimulationOptions options, Action<double>? progress = null, Action<string>? onBreak = null,
        Action<ReplayFile>? recorded = null)
    {
        var session = new GameSession(
            new SceneOptions
            {
                StartRandomBattle = true,
                Factions = options.Factions,
                Neutrals = options.Neutrals,
                Obstacles = options.Obstacles,
                GameSpeed = options.GameSpeed,
            },
            PreferenceStore.InMemory(),
            // A fixed date: nothing in a battle depends on it, and a run must not depend on when it is made.
            new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            new FixedNetwork(false),
            seed: seed);
        var world = session.World;
        world.Pointer.Connected = false; // nobody at the controls: no pointer events to look for
        var field = session.Scene.Battlefield;

        var towers = new List<塔>();
        foreach (var n in world.Battle()._所有塔)
            if (n.GetComponent<塔>() is { } t) towers.Add(t);
        var factions = 1;
        foreach (var t in towers) factions = Math.Max(factions, t.阵营 + 1);

        if (options.PlayerStandIn && towers.Exists(t => t.阵营 == 1))
            world.CreateNode(StandInName, field).AddComponent<PersonStandIn>();
        BattleRecorder? recorder = null;
        if (recorded is not null)
        {
            recorder = new BattleRecorder(session, options.PlayerStandIn && towers.Exists(t => t.阵营 == 1));
            recorder.Recorded += recorded;
        }

        var breaks = new List<string>();
        var breakCount = 0;
        void Report(string message)
        {
            breakCount++;
            var line = $"seed={seed} t={world.Time.Time:F2} {message}";
            if (breaks.Count < options.MaxBreaksKept) breaks.Add(line);
            onBreak?.Invoke(line);
        }

        Action<string> report = Report; // once: a method group passed every frame would allocate every frame
        var checker = new InvariantChecker(world);
        var soldiers = world.TaggedNodes("xiaobing");
        long spawned = 0;
        long lastSoldierId = 0;
        var outcome = GameOutcome.Unfinished;
        var lastPlayer = Count(towers, 1);
        var lastComputers = CountComputers(towers);
        var nextProgress = 10.0;

        while (world.Time.Time < options.MaxGameTime)
        {
            session.Frame(options.FrameTime);

            // Soldiers are listed in creation order: the new ones stand at the end.
            var newest = lastSoldierId;
            for (var i = soldiers.Count - 1; i >= 0 && soldiers[i].Id > lastSoldierId; i--)
            {
                spawned++;
                if (soldiers[i].Id > newest) newest = soldiers[i].Id;
            }
            lastSoldierId = newest;

            if (options.CheckInvariants) checker.CheckExceptions(report);
            var player = Count(towers, 1);
            var computers = CountComputers(towers);
            if (!field.ActiveSelf)
            {
                outcome = player == 0 ? GameOutcome.Defeat : GameOutcome.Victory;
                if (options.CheckInvariants && player > 0 && computers > 0)
                    report($"the game ended with {player} player and {computers} computer towers left");
                break;
            }
            if (options.CheckInvariants)
            {
                checker.CheckBattle(report);
                // The rule is judged when a tower changes hands; a decided field that plays on is a fault.
                if ((player != lastPlayer || computers != lastComputers) && (player == 0 || computers == 0))
                    report($"the field is decided ({player} player, {computers} computer towers) but the game goes on");
            }
            lastPlayer = player;
            lastComputers = computers;

            if (progress is not null && world.Time.Time >= nextProgress)
            {
                progress(world.Time.Time);
                nextProgress = world.Time.Time + 10;
            }
        }

        var perFaction = new int[factions];
        foreach (var t in towers)
            if (t.阵营 >= 0 && t.阵营 < factions) perFaction[t.阵营]++;
        var result = new GameReport(seed, outcome, world.Time.Time, world.Time.FrameCount, perFaction, spawned,
            world.Battle()._生成小兵数量, breakCount, breaks);
        recorder?.Stop();
        world.Clear();
        return result;
    }

    static int Count(List<塔> towers, int faction)
    {
        var n = 0;
        foreach (var t in towers)
            if (t.阵营 == faction) n++;
        return n;
    }

    static int CountComputers(List<塔> towers)
    {
        var n = 0;
        foreach (var t in towers)
            if (t.阵营 >= 2) n++;
        return n;
    }
}
