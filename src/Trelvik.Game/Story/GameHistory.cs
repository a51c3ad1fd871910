using System.Globalization;
using System.Text;
using System.Text.Json;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>What the history file keeps of one finished game.</summary>
/// <param name="Code">The battle code of the game's start, when it has one.</param>
/// <param name="Daily">The day (UTC) whose daily challenge the game was, or null for any other game.</param>
public sealed record GameSummary(DateTime Date, string Start, int Factions, string Result, int DurationSeconds, BattleStory Story,
    string? Code = null, DateOnly? Daily = null);

/// <summary>
/// The games played, one JSON line each, in history.jsonl in the game's data folder: the date, how the game was
/// started, the sides, the result, the duration and the per-second series. The last <see cref="Keep"/> games are
/// kept. Writing happens off the game's thread and never stops the game: a problem is said in one log line and the
/// file is left as it was; a line that is no game is left out with one log line. Nothing is printed otherwise.
/// </summary>
public sealed class GameHistory(string folder)
{
    public const string FileName = "history.jsonl";
    public const int Keep = 200;

    /// <summary>The most the file may hold: 200 hour-long games fit several times over.</summary>
    public const long MaxFileBytes = 256L << 20;

    readonly object _lock = new();
    Task _pending = Task.CompletedTask;

    static readonly Dictionary<string, GameHistory> s_open = new(StringComparer.Ordinal);

    /// <summary>
    /// The one history of a folder in this process: every session of a run (the window makes a new one after a
    /// replay) adds to it in turn, and one flush waits for all of them.
    /// </summary>
    public static GameHistory For(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        lock (s_open)
        {
            if (!s_open.TryGetValue(full, out var history)) s_open[full] = history = new GameHistory(full);
            return history;
        }
    }

    public string Folder { get; } = folder;
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>Adds a game in the background, after any still being written.</summary>
    public void Add(GameSummary game)
    {
        var line = ToJson(game);
        lock (_lock) _pending = _pending.ContinueWith(_ => Write(line), TaskScheduler.Default);
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the games being written (at exit, and for tests).</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task pending;
        lock (_lock) pending = _pending;
        return pending.Wait(timeout);
    }

    void Write(string line)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var kept = Read();
            if (kept is null) return;
            kept.Add(line);
            if (kept.Count > Keep) kept.RemoveRange(0, kept.Count - Keep);
            var temporary = FilePath + ".new";
            File.WriteAllText(temporary, string.Join('\n', kept) + "\n", new UTF8Encoding(false));
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warn($"The game's history could not be written to {SafeText.Of(FilePath)}: {SafeText.Of(e.Message)}");
        }
    }

    /// <summary>The good lines now in the file (none when there is no file), or null when it cannot be read.</summary>
    List<string>? Read()
    {
        byte[] bytes;
        try
        {
            bytes = CheckedFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return new List<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warn($"The game's history in {SafeText.Of(FilePath)} cannot be read ({SafeText.Of(e.Message)}); it is left as it is and this game is not added.");
            return null;
        }
        var lines = new List<string>();
        var number = 0;
        foreach (var raw in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            number++;
            var text = raw.TrimEnd('\r');
            if (text.Length == 0) continue;
            if (IsGame(text)) lines.Add(text);
            else DebugLog.Warn($"Line {number} of {SafeText.Of(FilePath)} is not a game's summary; it is left out.");
        }
        return lines;
    }

    /// <summary>
    /// The daily challenges in the history, oldest first: each game's day, result and duration. Lines that are no
    /// game, or whose day does not read, are left out. Waits for the games still being written.
    /// </summary>
    public IReadOnlyList<DailyGame> DailyGames()
    {
        Flush(TimeSpan.FromSeconds(2));
        var games = new List<DailyGame>();
        foreach (var line in Read() ?? [])
        {
            if (!line.Contains("\"daily\"", StringComparison.Ordinal)) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                if (root.TryGetProperty("daily", out var daily) && daily.ValueKind == JsonValueKind.String
                    && DateOnly.TryParseExact(daily.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                    && root.GetProperty("duration").TryGetInt32(out var seconds))
                    games.Add(new DailyGame(day, root.GetProperty("result").GetString() ?? "", seconds));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException) { }
        }
        return games;
    }

    /// <summary>True for a line that reads as a game: a JSON object with the date, result and duration.</summary>
    public static bool IsGame(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("date", out var date) && date.ValueKind == JsonValueKind.String
                && root.TryGetProperty("result", out var result) && result.ValueKind == JsonValueKind.String
                && root.TryGetProperty("duration", out var duration) && duration.ValueKind == JsonValueKind.Number;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>One game as one line of JSON: the series are one array per faction, a number per second.</summary>
    public static string ToJson(GameSummary game)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            var story = game.Story;
            w.WriteStartObject();
            w.WriteString("date", game.Date.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
            w.WriteString("start", game.Start);
            w.WriteNumber("factions", game.Factions);
            w.WriteString("result", game.Result);
            w.WriteNumber("duration", game.DurationSeconds);
            if (game.Code is { } code) w.WriteString("code", code);
            if (game.Daily is { } day) w.WriteString("daily", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            w.WriteStartObject("series");
            w.WriteNumber("seconds", story.Seconds);
            Series(w, "towers", story, story.Towers);
            Series(w, "soldiers", story, story.Soldiers);
            w.WriteStartArray("eliminated");
            for (var f = 0; f < story.Factions; f++) w.WriteNumberValue(story.EliminatedAt(f));
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void Series(Utf8JsonWriter w, string name, BattleStory story, Func<int, int, int> value)
    {
        w.WriteStartArray(name);
        for (var f = 0; f < story.Factions; f++)
        {
            w.WriteStartArray();
            for (var s = 0; s < story.Seconds; s++) w.WriteNumberValue(value(s, f));
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }
}
