/*
 * Turns the process arguments into one settings record per command and hands it to that command's
 * run function, or finds the first thing wrong with them. Parse builds a fresh System.CommandLine
 * tree through Build, parses against it, looks up the matched command's DefinedCommand and
 * attaches the message from Problem. Within Build, each section fills an OptionTable whose setters
 * copy a settings record using with expressions, and Define joins the table, its defaults and its
 * run function. Commands must therefore be registered twice: in the tree for the parser, and in
 * the list for Parse.
 */
using System.CommandLine;
using System.Globalization;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Trelvik.Audio;
using Trelvik.Game;
using Trelvik.Hosting;
using static Trelvik.CommandLine.OptionValues;

namespace Trelvik.CommandLine;

/// <summary>
/// Every command and option of the program, in one place. An option is one <c>Add</c> in its command's section
/// below: its name, the name of its value, its help line, how its value is read and checked, and the settings
/// field it fills; the help text, the error messages and the typed value come with it. A rule between options is a
/// <c>Check</c> in the same section. A command is one more section, ending in <see cref="Define"/>.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// Stands for the root command in CommandPath, since System.CommandLine takes a RootCommand's
    /// own name from the running executable. Paths built with it, such as "Trelvik simulate", are
    /// what OptionNames matches against and what error messages show.
    /// </summary>
    public const string ProgramName = "Trelvik";

    /// <summary>Parses <paramref name="args"/> and does what they ask; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args) => Parse(args).Invoke();

    /// <summary>
    /// Works out the command, its path and the first problem before the command's run function is
    /// called, so a caller can inspect a command line without starting a game. It keeps nothing
    /// between calls.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        // The tree and the command list must come from the same Build call: the lookup below
        // compares Command objects by reference, and a second call would make different ones.
        var (root, commands) = Build();
        // Words starting with '@' are file names and values like any other, never files of more arguments.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Single relies on each command in the tree having gone through Define exactly once. A
        // subcommand added to the root but not to this list would make this throw when someone
        // types it. Without a subcommand the match is the root itself, which is the window.
        var command = commands.Single(c => c.Command == parsed.CommandResult.Command);
        return new ParsedCommandLine(parsed, command, CommandPath(parsed.CommandResult.Command), Problem(parsed, root, args));
    }

    /// <summary>Reads "1=5" or "1=ruthless,2=gentle": seats 1 to 6, each with a rank, no seat twice.</summary>
    internal static bool TryParseSeatRanks(string text, out IReadOnlyList<(int, Rank)> value)
    {
        // The out value is this same list, filled as parts are accepted. After a false return it
        // may hold the pairs read before the bad one, so callers must look at the result first.
        var list = new List<(int, Rank)>();
        value = list;
        if (text.Length > 200) return false;
        foreach (var part in text.Split(','))
        {
            // The first '=' splits the pair. Both a missing one (-1) and an empty seat as in "=5"
            // (0) are refused, which also turns down the empty part left by a trailing comma, as
            // in "1=5,".
            var eq = part.IndexOf('=');
            if (eq <= 0) return false;
            // NumberStyles.None admits digits alone, so a signed seat such as "+1" fails. Blanks
            // around the seat are trimmed first, so "1 = 5" still reads as seat 1.
            if (!int.TryParse(part[..eq].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var seat) || seat < 1 || seat > 6) return false;
            var name = part[(eq + 1)..].Trim();
            if (!Ranks.TryParse(name, out var rank)) return false;
            // A seat named twice is an error within one value. This differs from the --seat-rank
            // setter, where a later list replaces ranks already held for the same seats.
            if (list.Exists(x => x.Item1 == seat)) return false;
            list.Add((seat, rank));
        }
        return list.Count > 0;
    }

    /// <summary>The names of the options of the command at <paramref name="commandPath"/> ("Trelvik", "Trelvik simulate"), hidden ones left out.</summary>
    internal static IReadOnlyList<string> OptionNames(string commandPath)
        => Build().Commands.Single(c => CommandPath(c.Command) == commandPath).Command.Options.Where(o => !o.Hidden).Select(o => o.Name).ToList();

    /// <summary>
    /// Creates the whole tree anew on each call and runs nothing. Options are kept in locals where
    /// a Check needs to ask about them; the others need no name.
    /// </summary>
    static (RootCommand Root, List<DefinedCommand> Commands) Build()
    {
        var commands = new List<DefinedCommand>();
        var root = new RootCommand("Trelvik, a real-time strategy game. Without a command it opens the game's window.");

        // ---- The window: Trelvik [options] ----
        var window = new OptionTable<LaunchOptions>(root);
        var seed = window.Add(Int("--seed", "N", "seed the random generator (the same seed lays out the same battle)", int.MinValue, int.MaxValue,
            $"a whole number between {int.MinValue} and {int.MaxValue}"), (o, v) => o with { Seed = v });
        window.Add(Words("--config-dir", "DIR",
            "keep preferences in DIR (default: $XDG_CONFIG_HOME/trelvik or ~/.config/trelvik)", "a folder",
            s => !string.IsNullOrWhiteSpace(s)), (o, v) => o with { ConfigDir = v });
        // The lambda spells out its parameter types because it has an out parameter, and that also
        // lets the compiler infer the tuple as the option's type. One value fills two fields:
        // "1280x720" gives Width 1280 and Height 720.
        window.Add(Value("--size", "WxH", $"window size in pixels (default: {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight}); the window can be resized",
            $"WIDTHxHEIGHT in pixels, each {LaunchOptions.MinSide} to {LaunchOptions.MaxSide} (like 1280x720)",
            (string s, out (int W, int H) v) => LaunchOptions.TryParseSize(s, out v)), (o, v) => o with { Width = v.W, Height = v.H });
        var screenshot = window.Add(Words("--screenshot", "FILE",
            "draw the running game for --after seconds, write the virtual screen (1920x1080) to FILE as PNG, and exit",
            "a file name ending in .png", s => !string.IsNullOrWhiteSpace(s) && s.EndsWith(".png", StringComparison.OrdinalIgnoreCase)),
            (o, v) => o with { ScreenshotPath = v });
        // The value is range-checked as a double and narrowed to float afterwards. NaN satisfies
        // neither relational pattern, so it is refused like any number outside the range.
        var after = window.Add(Number("--after", "SECONDS", "how long to run before the screenshot (default: 1)",
            "a number of seconds from 0 to 3600", s => s is >= 0 and <= 3600), (o, v) => o with { ScreenshotAfter = (float)v });
        window.Add(Int("--game-speed", "N", "start battles at game speed N: 1, 2 or 3 (default: 1; the speed button and the keys 1 to 3 change it)",
            游戏速度.最低, 游戏速度.最高, "a game speed of 1, 2 or 3"), (o, v) => o with { GameSpeed = v });
        window.Add(Words("--replay", "FILE", "open a recorded battle (.trelvik-replay) and watch it", "a replay file",
            s => !string.IsNullOrWhiteSpace(s)), (o, v) => o with { ReplayPath = v });
        window.Add(Flag("--no-replays", "record no replays of the battles played"), (o, _) => o with { RecordReplays = false });
        var continuing = window.Add(Flag("--continue", "bring back the battle left unfinished last time, where it stood (else open the menus)"),
            (o, _) => o with { Continue = true });
        // Built by hand instead of through Value, because its error carries BattleCode's own
        // account of what is wrong with the code, not one fixed text. Its setter fills three
        // fields: the start, the seed taken from that code, and RandomBattle, so the game goes
        // straight to a battle.
        var battle = window.Add(new Option<BattleCode>("--battle")
        {
            HelpName = "CODE",
            Arity = ArgumentArity.ExactlyOne,
            Description = "open straight on the battle of a battle code (see 'Trelvik code')",
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                // An unknown word such as "--sed" after --battle can be swallowed as its value.
                // Anything beginning with two dashes is therefore reported as a missing value, not
                // as a malformed battle code.
                if (text.StartsWith("--", StringComparison.Ordinal)) result.AddError(NeedsValue("--battle"));
                else if (BattleCode.TryParse(text, out var code, out var problem)) return code;
                else result.AddError($"--battle: {problem.Describe(english: true)}");
                // Reached after an error was added on this result. The setter's v!.Seed counts on
                // that: a null code comes with an error that has to be told before settings are
                // used.
                return null;
            },
        }, (o, v) => o with { Start = v, Seed = v!.Seed, RandomBattle = true });
        // The setter appends to the addresses already held instead of replacing them. The
        // validator discards the parsed host, so the settings keep the text as typed and whoever
        // uses it has to parse it again.
        window.Add(Words("--lan-probe", "HOST[:PORT]", "a test switch: the join list asks this address for games instead of the local network's broadcast address",
            "HOST or HOST:PORT (a port from 1 to 65535)", s => NetworkSettings.TryParseHost(s, out _)), (o, v) => o with { LanProbe = [.. o.LanProbe, v] });
        var randomBattle = window.Add(Flag("--random-battle", "open straight on a random battle (6 sides, 15 neutral towers, 5 to 14 obstacles)"),
            (o, _) => o with { RandomBattle = true });
        var bench = window.Add(Int("--bench-frames", "N",
            "play a seeded random battle for N frames as fast as possible and print frame-time percentiles and peak memory",
            1, 10_000_000, "a whole number of frames from 1 to 10000000"), (o, v) => o with { BenchFrames = v });
        var crowd = window.Add(Int("--crowd", "K", "with --bench-frames: keep about K soldiers on the battlefield for the whole run",
            1, 100_000, "a whole number of soldiers from 1 to 100000"), (o, v) => o with { Crowd = v });
        // Each advert switch copies the Adverts record built so far and changes one field.
        // Starting from a new record instead would drop what an earlier advert option had set, so
        // --ads-offline and --ads-game-id could not be used together.
        window.Add(Flag("--ads-offline", "adverts behave as on a machine without network (no start, no banner)"),
            (o, _) => o with { Adverts = o.Adverts with { Offline = true } });
        window.Add(Flag("--ads-fail-init", "the advertising service refuses to start"),
            (o, _) => o with { Adverts = o.Adverts with { FailInit = true } });
        window.Add(Flag("--ads-fail-load", "every advert load fails (the rewarded video never plays)"),
            (o, _) => o with { Adverts = o.Adverts with { FailLoad = true } });
        window.Add(Words("--ads-game-id", "ID", "the game's identifier at the advertising service (letters, digits, - _ .)",
            "letters, digits, '-', '_' or '.', at most 64 of them", AdService.IsValidGameId),
            (o, v) => o with { Adverts = o.Adverts with { GameId = v } });
        window.Add(OnOff("--ads-test-mode", "mark adverts as test adverts (default: on)"),
            (o, v) => o with { Adverts = o.Adverts with { TestMode = v == Toggle.On } });
        var soundCheck = window.Add(Flag("--sound-check",
            "no window: lay a route in a seeded random battle on the sound device and print what was heard " +
            "(exit 3: no sound device, 4: no route laid); reads --config-dir"), (o, _) => o with { SoundCheck = true });
        var plays = window.Add(Int("--plays", "N", "with --sound-check: play the route sound N times at once (default: 1)", 1, 16,
            "a number of plays from 1 to 16"), (o, v) => o with { SoundCheckPlays = v });
        // A Check returns the message to show when its rule is broken and null when it holds. It
        // asks whether an option was given, not what its value is, so spelling out a default value
        // still counts as using the option.
        window.Check(r => r.Given(after) && !r.Given(screenshot) ? "--after goes with --screenshot." : null);
        window.Check(r => r.Given(screenshot) && r.Given(bench) ? "--screenshot and --bench-frames cannot be combined." : null);
        window.Check(r => r.Given(plays) && !r.Given(soundCheck) ? "--plays goes with --sound-check." : null);
        window.Check(r => r.Given(crowd) && !r.Given(bench) ? "--crowd goes with --bench-frames." : null);
        // RunWindow returns straight from the sound check, which reads neither the screenshot path
        // nor the frame count. Without this rule those options would be accepted and silently
        // ignored.
        window.Check(r => r.Given(soundCheck) && (r.Given(screenshot) || r.Given(bench))
            ? "--sound-check opens no window: it cannot be combined with --screenshot or --bench-frames." : null);
        // Both options write the Seed field. Combined, whichever setter ran last would win, and
        // the seed could disagree with the one inside the battle code.
        window.Check(r => r.Given(battle) && r.Given(seed) ? "--battle carries its own seed: it cannot be combined with --seed." : null);
        window.Check(r => r.Given(continuing) && (r.Given(battle) || r.Given(randomBattle))
            ? "--continue brings back a kept battle: it cannot be combined with --battle or --random-battle." : null);
        commands.Add(Define(window, new LaunchOptions(), RunWindow));

        // ---- Trelvik simulate [options] ----
        var simulate = new OptionTable<SimulateSettings>(new Command("simulate",
            "run whole random-start games without a window, as fast as the machine allows, checking the battle's invariants; " +
            "exit 1 when one broke or a recording asked for could not be written"));
        // Adding the command here lets the parser recognise the word, while the Define call at the
        // end of the section lets Parse find its settings. A new command needs both.
        root.Subcommands.Add(simulate.Command);
        var games = simulate.Add(Int("--games", "N", "games to play (default 10); game k uses seed S+k", 1, 1_000_000,
            "a whole number of games from 1 to 1000000"), (s, v) => s with { Games = v });
        var firstSeed = simulate.Add(Int("--seed", "S", "seed of the first game (default 1)", int.MinValue, int.MaxValue,
            $"a whole number between {int.MinValue} and {int.MaxValue}"), (s, v) => s with { Seed = v });
        // ValueOr falls back to the record's own defaults, so the rule also covers a command line
        // that gives just one of the two. For instance --seed 2147483647 alone is refused, because
        // the default ten games would run past the largest seed.
        simulate.Check(r => LastSeedProblem(r.ValueOr(firstSeed, new SimulateSettings().Seed), r.ValueOr(games, new SimulateSettings().Games)));
        simulate.Add(Int("--factions", "F", "the player plus computers, 1 to 6 (default 6)", 1, 6),
            (s, v) => s with { Game = s.Game with { Factions = v } });
        simulate.Add(Int("--neutrals", "N", "neutral towers, 0 to 60 (default 15)", 0, 60),
            (s, v) => s with { Game = s.Game with { Neutrals = v } });
        simulate.Add(Int("--obstacles", "O", "obstacles, 0 to 60 (default: 5 to 14 at random)", 0, 60),
            (s, v) => s with { Game = s.Game with { Obstacles = v } });
        simulate.Add(Number("--max-game-time", "SECONDS", "game seconds after which a game counts as unfinished (default 3600)",
            "a number of game seconds above 0, at most 10000000", s => s is > 0 and <= 1e7),
            (s, v) => s with { Game = s.Game with { MaxGameTime = v } });
        simulate.Add(Int("--jobs", "N", "games played side by side, each on a thread of its own (default: one per core); " +
            "the report is the same for any N", 1, 1024, "a whole number of jobs from 1 to 1024"), (s, v) => s with { Jobs = v });
        // The folder is made absolute while the settings are bound, so the path no longer depends
        // on the current directory when the games are written. The --record option of host and
        // join does the same.
        simulate.Add(Words("--record", "DIR", "record every game into DIR, one replay file per game (seed-S.trelvik-replay)", "a folder",
            s => !string.IsNullOrWhiteSpace(s)), (s, v) => s with { Game = s.Game with { RecordFolder = Path.GetFullPath(v) } });
        simulate.Add(Value("--rank", "R", "rank of every computer: 1 gentle, 2 easy, 3 standard (today's rules, the default), 4 hard, 5 ruthless; names too",
            "a rank from 1 to 5 or its name (gentle, easy, standard, hard, ruthless)", (string t, out Rank r) => Ranks.TryParse(t, out r)),
            (s, v) => s with { Game = s.Game with { ComputerRank = v } });
        // Merges by seat: entries already held for seats named in the new list are dropped, then
        // the new ones are appended. With 1=5 and 2=3 held, a new 1=1 leaves 2=3 and 1=1, so no
        // seat ends up with two ranks.
        simulate.Add(Value("--seat-rank", "SEAT=R", "the seat played by rank R instead of its default (seat 1, the player's, by the stand-in); may be given for several seats, comma apart",
            "SEAT=RANK pairs such as 1=5 or 1=ruthless,2=gentle, seats 1 to 6", (string t, out IReadOnlyList<(int, Rank)> v) => TryParseSeatRanks(t, out v)),
            (s, v) => s with { Game = s.Game with { SeatRanks = [.. s.Game.SeatRanks.Where(x => v.All(y => y.Item1 != x.Seat)), .. v] } });
        simulate.Add(Number("--difficulty", "D", "the difficulty the games are played at, 1.2 (computers spawn faster) to 2 (default)",
            "a difficulty from 1.2 to 2", d => d is >= 1.2 and <= 2), (s, v) => s with { Game = s.Game with { Difficulty = (float)v } });
        simulate.Add(Flag("--ladder", "play the ranks against each other (1 against 1 on the same maps with seats swapped, and six-side games " +
            "with the ranks rotated through the seats), rate them with a confidence interval and write ladder.png; --games N sets the maps"),
            (s, _) => s with { Ladder = true });
        simulate.Add(Words("--plot", "FILE", "with --ladder: where the plot goes (default ladder.png)", "a file name", s => !string.IsNullOrWhiteSpace(s)),
            (s, v) => s with { PlotFile = v });
        commands.Add(Define(simulate, new SimulateSettings(), SimulateCommand.Run));

        // ---- Trelvik code [options] ----
        var code = new OptionTable<CodeSettings>(new Command("code",
            "print the battle code of a start: the random start of a seed (the battle --random-battle --seed S plays), " +
            "a custom start with any of --factions, --neutrals, --obstacles, or the daily challenge"));
        root.Subcommands.Add(code.Command);
        var codeSeed = code.Add(Int("--seed", "S", "the seed the battle is laid out from (default 1)", int.MinValue, int.MaxValue,
            $"a whole number between {int.MinValue} and {int.MaxValue}"), (s, v) => s with { Seed = v });
        // The three counts stay null when not given, and CodeCommand.Print depends on that. With
        // all of them null it takes the seed's random start; any count, even --factions 6, which
        // equals the default, switches to a custom start. The defaults quoted in these help lines
        // live in Print, so change both together.
        var codeFactions = code.Add(Int("--factions", "F", "a custom start: the player plus computers, 1 to 6 (default 6)", 1, 6),
            (s, v) => s with { Factions = v });
        var codeNeutrals = code.Add(Int("--neutrals", "N", $"a custom start: neutral towers, 0 to {BattleCode.MaxCount} (default 15)", 0, BattleCode.MaxCount),
            (s, v) => s with { Neutrals = v });
        var codeObstacles = code.Add(Int("--obstacles", "O", $"a custom start: obstacles, 0 to {BattleCode.MaxCount} (default 10)", 0, BattleCode.MaxCount),
            (s, v) => s with { Obstacles = v });
        var daily = code.Add(Flag("--daily", "the daily challenge of today (UTC) or of --date"), (s, _) => s with { Daily = true });
        // The exact format refuses a month or day written with one digit, and days that do not
        // exist. The invariant culture keeps the year Gregorian whatever calendar the machine is
        // set to.
        var date = code.Add(Value("--date", "YYYY-MM-DD", "with --daily: the day whose challenge to print", "a date like 2027-01-04",
            (string s, out DateOnly v) => DateOnly.TryParseExact(s, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out v)), (s, v) => s with { Date = v });
        code.Check(r => r.Given(date) && !r.Given(daily) ? "--date goes with --daily." : null);
        // With --daily, CodeCommand.Print returns before it looks at the seed or the counts, so
        // accepting them here would suggest an effect they do not have.
        code.Check(r => r.Given(daily) && (r.Given(codeSeed) || r.Given(codeFactions) || r.Given(codeNeutrals) || r.Given(codeObstacles))
            ? "--daily draws its own start: it cannot be combined with --seed or the counts." : null);
        commands.Add(Define(code, new CodeSettings(), CodeCommand.Run));

        // ---- Trelvik replay [options] ----
        var replay = new OptionTable<ReplaySettings>(new Command("replay",
            "check recorded battles: play each again headless, as fast as the machine allows, and compare it second by second; " +
            "exit 1 when one differs or cannot be read"));
        root.Subcommands.Add(replay.Command);
        // Takes several files after a single --verify, as a shell's wildcard expands to. Its arity
        // allows more than one value, which also keeps Problem from reporting a list of files as
        // an option given more than once.
        var verify = replay.Add(new Option<string[]>("--verify")
        {
            HelpName = "FILE...",
            Description = "the replay files to check (.trelvik-replay)",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = true,
        }, (s, v) => s with { Verify = v });
        // Makes the option mandatory with a message of its own. Asking for help still works
        // without it, because Problem returns early for a help request.
        replay.Check(r => r.Given(verify) ? null : "replay needs --verify FILE...");
        commands.Add(Define(replay, new ReplaySettings(), ReplayCommand.Run));

        // ---- Trelvik host [options] and Trelvik join HOST[:PORT] [options] ----
        var host = new OptionTable<NetworkSettings>(new Command("host",
            "host a network game: people join at this machine's port, computers play the seats nobody takes"));
        root.Subcommands.Add(host.Command);
        host.Add(Int("--port", "P", $"the port to listen on (default {Net.Session.NetOptions.DefaultPort}; 0: any free one)", 0, 65535,
            "a port number from 0 to 65535"), (s, v) => s with { Net = s.Net with { Port = v } });
        host.Add(Int("--seats", "N", "seats of the battle, 2 to 6 (default 2); the host sits at seat 1", 2, 6,
            "a number of seats from 2 to 6"), (s, v) => s with { Net = s.Net with { Seats = v } });
        // The battle settings sit two records deep, so each level is copied with a with
        // expression. Leaving out a level's copy would reset its other fields, such as the port or
        // the seats.
        host.Add(Int("--seed", "S", "seed of the battle's start (default 1)", int.MinValue, int.MaxValue,
            $"a whole number between {int.MinValue} and {int.MaxValue}"), (s, v) => s with { Net = s.Net with { Battle = s.Net.Battle with { Seed = v } } });
        host.Add(Int("--neutrals", "N", "neutral towers, 0 to 60 (default 15)", 0, 60),
            (s, v) => s with { Net = s.Net with { Battle = s.Net.Battle with { Neutrals = v } } });
        host.Add(Int("--obstacles", "O", "obstacles, 0 to 60 (default: 5 to 14 at random)", 0, 60),
            (s, v) => s with { Net = s.Net with { Battle = s.Net.Battle with { Obstacles = v } } });
        host.Add(Int("--game-speed", "N", "the battle's game speed, 1 to 3 (default 1)", 游戏速度.最低, 游戏速度.最高, "a game speed of 1, 2 or 3"),
            (s, v) => s with { Net = s.Net with { Battle = s.Net.Battle with { GameSpeed = v } } });
        host.Add(Int("--max-game-time", "SECONDS", "game seconds after which the battle ends undecided (default: none)", 1, 10_000_000,
            "a whole number of game seconds from 1 to 10000000"), (s, v) => s with { Net = s.Net with { Battle = s.Net.Battle with { MaxGameSeconds = v } } });
        // Stricter than simulate's --rank: the rank must parse and also be among Ranks.Playable.
        // It is stored twice, as a number in the battle settings and as a Rank on the outer
        // record, and the two have to stay in step.
        host.Add(Value("--rank", "R", "rank of the computers in the seats nobody takes and of those that take a seat over: 1 gentle to 5 ruthless (default 3; in the window the start panel's choice); names too",
            "a rank from 1 to 5 or its name (gentle, easy, standard, hard, ruthless)", (string t, out Rank r) => Ranks.TryParse(t, out r) && Ranks.Playable.Contains(r)),
            (s, v) => s with { Net = s.Net with { Battle = s.Net.Battle with { ComputerRank = (int)v } }, Rank = v });
        host.Add(Number("--lobby-seconds", "SECONDS", "with --headless: how long to wait for the seats to fill (default 60)",
            "a number of seconds from 0 to 3600", v => v is >= 0 and <= 3600), (s, v) => s with { Net = s.Net with { LobbySeconds = v } });
        // The name passed here goes into the help text and nowhere else. The default actually used
        // is the Name in the record given to Define just below, so the two must match; the same
        // holds for join.
        AddNetworkPlayOptions(host, "host");
        commands.Add(Define(host, new NetworkSettings { Net = new() { Name = "host" } }, NetworkCommand.Host));

        var join = new OptionTable<NetworkSettings>(new Command("join", "join a network game at HOST[:PORT]"));
        root.Subcommands.Add(join.Command);
        var where = join.Add(new Argument<string>("HOST[:PORT]")
        {
            Description = $"the host's address, and its port (default {Net.Session.NetOptions.DefaultPort})",
            Arity = ArgumentArity.ExactlyOne,
        }, (s, v) => s with { HostAndPort = v });
        where.Validators.Add(r =>
        {
            // The text can be null when the argument has no value, hence the fallbacks to an empty
            // string. The validator judges the address but keeps nothing of it: HostAndPort holds
            // the typed text.
            var text = r.GetValueOrDefault<string>();
            if (!NetworkSettings.TryParseHost(text ?? "", out _)) r.AddError($"'{Shown(text ?? "")}' is not HOST or HOST:PORT (a port from 1 to 65535).");
        });
        AddNetworkPlayOptions(join, "player");
        commands.Add(Define(join, new NetworkSettings { Net = new() { Name = "player" } }, NetworkCommand.Join));

        AddHelpNote(root, "In the window: F11 or Alt+Enter toggles fullscreen; closing the window saves and quits.");
        return (root, commands);
    }

    /// <summary>The options host and join share: headless play, the bot, the name, LiteNetLib's simulated latency and loss.</summary>
    static void AddNetworkPlayOptions(OptionTable<NetworkSettings> table, string defaultName)
    {
        var headless = table.Add(Flag("--headless", "no window: this machine's seat is played by a bot and the game ends with one line"),
            (s, _) => s with { Headless = true });
        table.Add(Value("--bot", "R", "with --headless: the rank that plays this machine's seat, 1 gentle to 5 ruthless (default 1); names too",
            "a rank from 1 to 5 or its name (gentle, easy, standard, hard, ruthless)", (string t, out Rank r) => Ranks.TryParse(t, out r)),
            (s, v) => s with { Net = s.Net with { BotRank = (int)v } });
        table.Add(Words("--record", "FILE", "with --headless: record this machine's battle into FILE (a replay, kept also when the battle stops early or out of step)",
            "a file name", v => !string.IsNullOrWhiteSpace(v)), (s, v) => s with { RecordTo = Path.GetFullPath(v) });
        // NameGiven records that the name was typed. Name alone cannot tell, since the defaults
        // already fill it with "host" or "player" and a person may type either word.
        table.Add(Words("--name", "NAME", $"the player's name, at most {Net.Wire.PlayerName.MaxLength} printable characters (default: {defaultName})",
            $"a name of 1 to {Net.Wire.PlayerName.MaxLength} printable characters", v => Net.Wire.PlayerName.Problem(v) is null),
            (s, v) => s with { Net = s.Net with { Name = v }, NameGiven = true });
        table.Add(Int("--net-latency", "MS", "simulate this much latency on every packet (LiteNetLib's own simulation)", 0, 5000,
            "milliseconds from 0 to 5000"), (s, v) => s with { Net = s.Net with { LatencyMs = v } });
        table.Add(Int("--net-loss", "PERCENT", "simulate the loss of this share of packets (LiteNetLib's own simulation)", 0, 50,
            "a share from 0 to 50 per cent"), (s, v) => s with { Net = s.Net with { LossPercent = v } });
        // The window's own, for a network game in the window.
        var configDir = table.Add(Words("--config-dir", "DIR", "in the window: keep preferences in DIR (as the window's own option)", "a folder",
            s => !string.IsNullOrWhiteSpace(s)), (s, v) => s with { Window = s.Window with { ConfigDir = v } });
        var size = table.Add(Value("--size", "WxH", "in the window: window size in pixels (as the window's own option)",
            $"WIDTHxHEIGHT in pixels, each {LaunchOptions.MinSide} to {LaunchOptions.MaxSide} (like 1280x720)",
            (string s, out (int W, int H) v) => LaunchOptions.TryParseSize(s, out v)), (s, v) => s with { Window = s.Window with { Width = v.W, Height = v.H } });
        var screenshot = table.Add(Words("--screenshot", "FILE", "in the window: write the virtual screen to FILE as PNG after --after seconds, and exit",
            "a file name ending in .png", s => !string.IsNullOrWhiteSpace(s) && s.EndsWith(".png", StringComparison.OrdinalIgnoreCase)),
            (s, v) => s with { Window = s.Window with { ScreenshotPath = v } });
        var after = table.Add(Number("--after", "SECONDS", "with --screenshot: how long to run before it (default: 1)",
            "a number of seconds from 0 to 3600", s => s is >= 0 and <= 3600), (s, v) => s with { Window = s.Window with { ScreenshotAfter = (float)v } });
        // Together with the next rule this keeps --after away from headless play too: alone it
        // fails for want of --screenshot, and with --screenshot it fails here.
        table.Check(r => r.Given(headless) && (r.Given(configDir) || r.Given(size) || r.Given(screenshot))
            ? "--config-dir, --size and --screenshot are the window's: they cannot be combined with --headless." : null);
        table.Check(r => r.Given(after) && !r.Given(screenshot) ? "--after goes with --screenshot." : null);
    }

    /// <summary>
    /// Game k of a simulate run plays seed S+k: a run whose last seed would lie past the largest whole number is
    /// refused, rather than going on with seeds that turned negative.
    /// </summary>
    static string? LastSeedProblem(int seed, int games)
    {
        // The cast comes first so that the sum is done in 64 bits. Seed 2147483647 with 10 games
        // gives 2147483656, which is caught; in 32 bits it would wrap to a negative number and
        // pass.
        var last = (long)seed + games - 1;
        if (last <= int.MaxValue) return null;
        // The suggested start is the highest seed that still fits: for 10 games it is 2147483638,
        // whose tenth game plays seed 2147483647.
        return $"--seed {seed} with {games} games would need seeds up to {last}, past the largest, {int.MaxValue}: " +
            $"start at {int.MaxValue - games + 1} at most, or play fewer games.";
    }

    internal static int RunWindow(LaunchOptions options)
    {
        // The sound check leaves here, before the process environment is changed and the
        // background sound preparation is started. Its exit code becomes that of the program.
        if (options.SoundCheck) return SoundCheck.Run(options);
        // Before any thread of ours starts: it changes the process's environment.
        WindowDisplay.AskForDrawingThread();
        // The sounds are made while the window opens (the window collects their garbage once they are made).
        return GameWindow.Run(options, GameSounds.PrepareInBackground());
    }

    /// <summary>
    /// Nothing runs or binds here; both lambdas wait for a parse. The action binds and runs, while
    /// the DefinedCommand binds alone, so settings can be read without starting anything. Both
    /// share the one defaults object, which is why setters must return copies and not change it.
    /// </summary>
    static DefinedCommand Define<T>(OptionTable<T> table, T defaults, Func<T, int> run) where T : class
    {
        table.Command.SetAction(parsed => run(table.Bind(parsed, defaults)));
        return new DefinedCommand(table.Command, parsed => table.Bind(parsed, defaults));
    }

    static string CommandPath(Command command)
    {
        var names = new List<string>();
        // Climbs from the command to the root and inserts each name at the front, so the outermost
        // comes first: simulate gives "Trelvik simulate". The loop ends when there is no parent
        // left.
        for (Symbol? s = command; s is Command c; s = c.Parents.FirstOrDefault())
            names.Insert(0, c is RootCommand ? ProgramName : c.Name);
        return string.Join(' ', names);
    }

    /// <summary>The first thing wrong with the command line, in the order the words were written; null when none.</summary>
    static string? Problem(ParseResult parsed, RootCommand root, IReadOnlyList<string> args)
    {
        // Asked for help, a command is not judged by what its run would need (join's host, replay's files).
        if (parsed.Action is not null && parsed.Action == root.Options.OfType<HelpOption>().Single().Action && parsed.UnmatchedTokens.Count == 0) return null;
        // Kept as a list so that an option's identifier token can be turned into its position on
        // the command line, which is what the problems are sorted by.
        var tokens = parsed.Tokens.ToList();
        var problems = new List<(int At, string Text)>();
        foreach (var error in parsed.Errors)
        {
            // Words no option took are told below, with what they look like.
            if (error.SymbolResult is System.CommandLine.Parsing.CommandResult && parsed.UnmatchedTokens.Any(t => error.Message.Contains($"'{t}'", StringComparison.Ordinal))) continue;
            // Errors that belong to no written option, such as one about a positional argument,
            // have no such position. They get the largest number and so sort behind every error
            // that has one.
            var at = error.SymbolResult is System.CommandLine.Parsing.OptionResult { IdentifierToken: { } id } ? tokens.IndexOf(id) : int.MaxValue;
            // Replaces the library's wording for two common slips. An option with no token lacks
            // its value; "--seed 1 --seed 2" leaves two tokens on an option that takes one, so it
            // is reported as given more than once. A single value that failed its own check keeps
            // the message set by that option.
            problems.Add((at, error.SymbolResult switch
            {
                System.CommandLine.Parsing.OptionResult { Tokens.Count: 0 } o => NeedsValue(o.Option.Name),
                System.CommandLine.Parsing.OptionResult { Tokens.Count: > 1 } o when o.Option.Arity.MaximumNumberOfValues == 1 => $"{o.Option.Name} is given more than once.",
                _ => error.Message,
            }));
        }
        problems.Sort((a, b) => a.At.CompareTo(b.At));
        var result = problems.Select(p => p.Text).ToList();
        // Words nobody took go behind the parser's errors, so they are reported when there is no
        // such error before them.
        result.AddRange(parsed.UnmatchedTokens.Select(t => Unmatched(t, args, parsed.CommandResult.Command)));

        // A command's options follow it; the program's own options before it would be read and then ignored.
        if (parsed.CommandResult.Command != root)
        {
            // Implicit is false for options that were really typed, which leaves out results that
            // exist because of a default. Inserting at the front puts this message ahead of the
            // others: "Trelvik --seed 5 simulate" is answered with advice to move --seed behind
            // the command.
            foreach (var option in root.Options.Where(o => o is not HelpOption && parsed.GetResult(o) is { Implicit: false }))
                result.Insert(0, $"{option.Name} is not an option of '{parsed.CommandResult.Command.Name}'; options follow the command ({CommandPath(parsed.CommandResult.Command)} [options]).");
        }
        return result.FirstOrDefault();
    }

    /// <summary>A word that no option took: an unknown option, a stray word, or a value given to an option that takes none.</summary>
    static string Unmatched(string token, IReadOnlyList<string> args, Command command)
    {
        // The parser hands over the stray value without the option it was attached to, so the raw
        // arguments are searched for it. For "--continue=yes" and the token "yes", cutting four
        // characters leaves "--continue", and the character after that is the '='.
        foreach (var arg in args)
        {
            // The length test guarantees room for a separator and at least one character before
            // it, so the slice and the index below stay in range.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length <= token.Length + 1 || !arg.EndsWith(token, StringComparison.Ordinal)) continue;
            var name = arg[..^(token.Length + 1)];
            if (arg[name.Length] is '=' or ':' && command.Options.Any(o => o.Name == name || o.Aliases.Contains(name)))
                return $"{name} takes no value, not '{Shown(token)}'.";
        }
        // A dash followed by a digit is taken for a negative number and a lone dash for a plain
        // word. Both are called unexpected arguments, while "-x" is called an unknown option.
        return token.StartsWith('-') && token.Length > 1 && !char.IsDigit(token[1])
            ? $"Unknown option '{Shown(token)}'."
            : $"Unexpected argument '{Shown(token)}'.";
    }

    /// <summary>
    /// Wraps the action of the root's help option, which serves the subcommands as well. Problem
    /// recognises a help request by comparing with the action currently on that option, so the
    /// wrapper has to be installed there and not kept elsewhere.
    /// </summary>
    static void AddHelpNote(RootCommand root, string note)
    {
        var help = root.Options.OfType<HelpOption>().Single();
        if (help.Action is HelpAction standard) help.Action = new HelpWithNote(standard, root, note);
    }

    /// <summary>The standard help, and for the program itself a closing note.</summary>
    sealed class HelpWithNote(HelpAction standard, RootCommand root, string note) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // The width must be set before the standard help is written, as it governs how that
            // text wraps.
            standard.MaxWidth = 110;
            var code = standard.Invoke(parseResult);
            // The shared wrapper also runs for subcommands, whose help should not carry the
            // window's note. The note goes to the output configured for this invocation, so it
            // lands wherever the caller directed the help text.
            if (parseResult.CommandResult.Command == root) parseResult.InvocationConfiguration.Output.WriteLine(note);
            return code;
        }
    }
}

/// <summary>A command and how its settings are read from a parse.</summary>
internal sealed record DefinedCommand(Command Command, Func<ParseResult, object> Bind);
