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
        var prefs = PreferenceStore.InMemory();
        if (options.Difficulty is { } difficulty) prefs.SetFloat(File_d_x.Key游戏难度, difficulty);
        // The computers' rank goes in as the setting a player stores, so a recorded game plays again the same way;
        // seats of their own (and the test opponent, which no player can store) are given their brains below.
        var storedRank = Ranks.Playable.Contains(options.ComputerRank);
        if (storedRank && options.ComputerRank != Ranks.Default) prefs.SetInt(File_d_x.Key电脑等级, (int)options.ComputerRank);
        var session = new GameSession(
            new SceneOptions
            {
                StartRandomBattle = true,
                Factions = options.Factions,
                Neutrals = options.Neutrals,
                Obstacles = options.Obstacles,
                GameSpeed = options.GameSpeed,
            },
            prefs,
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

        var 战场组件 = field.GetComponent<战场>()!;
        // A recorded game ends as the player's game would, at the player's defeat, so that it plays back as one.
        战场组件.PlaysOnAfterPlayer = options.PlayOn && recorded is null;
        var seats = new SeatRecord[factions];
        for (var f = 1; f < factions; f++) seats[f] = new SeatRecord(f, f == 1 ? (options.PlayerStandIn ? options.RankOf(1) : null) : options.RankOf(f));
        // The seats given ranks of their own here, not by the stored setting: a recording keeps them with its start.
        var brains = new List<SeatBrain>();
        foreach (var aiNode in world.Battle()._所有Ai)
            if (aiNode.GetComponent<Ai>() is { } ai && options.RankOf(ai.阵营) is { } rank && (!storedRank || options.SeatRanks.Any(x => x.Seat == ai.阵营)))
            {
                ai.Brain = RankBrain.For(rank, BrainSeed(seed, ai.阵营));
                brains.Add(new SeatBrain(ai.阵营, rank, BrainSeed(seed, ai.阵营)));
            }
        if (options.PlayerStandIn && towers.Exists(t => t.阵营 == 1))
        {
            var standIn = world.CreateNode(StandInName, field).AddComponent<PersonStandIn>();
            if (options.RankOf(1) is { } rank)
            {
                standIn.Brain = RankBrain.For(rank, BrainSeed(seed, 1));
                brains.Add(new SeatBrain(1, rank, BrainSeed(seed, 1)));
            }
        }
        BattleRecorder? recorder = null;
        if (recorded is not null)
        {
            recorder = new BattleRecorder(session, options.PlayerStandIn && towers.Exists(t => t.阵营 == 1), brains);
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
        var routes = world.TaggedNodes("luxian");
        long lastRouteId = 0;
        var owned = new int[factions];
        double? decidedAt = null;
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
            lastRouteId = TallyRoutes(routes, lastRouteId, seats, world.Time.Time);

            if (options.CheckInvariants) checker.CheckExceptions(report);
            var player = Count(towers, 1);
            var computers = CountComputers(towers);
            Array.Clear(owned);
            foreach (var t in towers)
                if (t.阵营 > 0 && t.阵营 < factions) owned[t.阵营]++;
            for (var f = 1; f < factions; f++)
                if (owned[f] == 0 && seats[f].OutAt is null) seats[f].OutAt = world.Time.Time;
                else if (owned[f] > 0) seats[f].OutAt = null; // soldiers still on their way took a tower back
            if (player == 0 && outcome == GameOutcome.Unfinished)
            {
                outcome = GameOutcome.Defeat;
                // The moment of the capture, not the end of the frame: the same at every game speed.
                decidedAt = 战场组件.PlayerOutAt ?? world.Time.Time;
            }
            if (!field.ActiveSelf)
            {
                if (outcome == GameOutcome.Unfinished) outcome = player == 0 ? GameOutcome.Defeat : GameOutcome.Victory;
                decidedAt ??= world.Time.Time;
                if (options.CheckInvariants && player > 0 && computers > 0)
                    report($"the game ended with {player} player and {computers} computer towers left");
                break;
            }
            if (options.CheckInvariants)
            {
                checker.CheckBattle(report);
                // The rule is judged when a tower changes hands; a decided field that plays on is a fault.
                var sides = 0;
                for (var f = 1; f < factions; f++)
                    if (owned[f] > 0) sides++;
                var decided = computers == 0 || (player == 0 && (!options.PlayOn || sides <= 1));
                if ((player != lastPlayer || computers != lastComputers) && decided)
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
        for (var f = 1; f < factions; f++) seats[f].Towers = perFaction[f];
        foreach (var t in towers)
            if (t.阵营 > 0 && t.阵营 < factions) seats[t.阵营].Strength += new ForecastRules().Health(t._level, t._level_xu_数量);
        var seatList = seats.Skip(1).ToList();
        var places = seatList
            .OrderBy(r => r.OutAt is null ? 0 : 1)
            .ThenByDescending(r => r.OutAt is null ? r.Towers : r.OutAt!.Value)
            .ThenByDescending(r => r.Strength)
            .ThenBy(r => r.Seat)
            .Select(r => r.Seat)
            .ToList();
        var result = new GameReport(seed, outcome, decidedAt ?? world.Time.Time, world.Time.FrameCount, perFaction, spawned,
            world.Battle()._生成小兵数量, breakCount, breaks)
        {
            Seats = seatList,
            Places = places,
            EndTime = world.Time.Time,
        };
        recorder?.Stop();
        world.Clear();
        return result;
    }

    /// <summary>Seed of a ranked seat's own choices: the same game and seat always choose alike.</summary>
    public static int BrainSeed(int seed, int seat) => unchecked(seed * 7919 + seat * 104729 + 17);

    // Counts the routes laid since the last frame by the side that laid them and what their target was then. Routes
    // a tower refused are gone by the end of the frame and are not counted.
    static long TallyRoutes(IReadOnlyList<Node> routes, long lastId, SeatRecord[] seats, double now)
    {
        var newest = lastId;
        for (var i = routes.Count - 1; i >= 0 && routes[i].Id > lastId; i--)
        {
            var n = routes[i];
            if (n.Id > newest) newest = n.Id;
            if (!n.ActiveInHierarchy || n.GetComponent<箭头>() is not { } r) continue;
            if (r._阵营 <= 0 || r._阵营 >= seats.Length || 塔.Of(r._pengDao_ta) is not { } target) continue;
            var seat = seats[r._阵营];
            if (target.阵营 == 0) seat.RoutesToNeutral++;
            else if (target.阵营 == r._阵营) seat.RoutesToOwn++;
            else
            {
                seat.RoutesToEnemy++;
                seat.FirstAttackAt ??= now;
            }
        }
        return newest;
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
