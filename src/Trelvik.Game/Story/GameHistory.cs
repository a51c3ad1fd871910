using System.Globalization;
using System.Text;
using System.Text.Json;
using Trelvik.Engine;

namespace Trelvik.Game.Story;

/// <summary>What the history file keeps of one finished game.</summary>
/// <param name="Code">The battle code of the game's start, when it has one.</param>
/// <param name="Daily">The day (UTC) whose daily challenge the game was, or null for any other game.</param>
/// <param name="Players">A network game's people by seat from 1 (an empty name: a computer's seat), or null for a game alone.</param>
/// <param name="Seat">A network game's seat played at this machine (1 in a game alone).</param>
public sealed record GameSummary(DateTime Date, string Start, int Factions, string Result, int DurationSeconds, BattleStory Story,
    string? Code = null, DateOnly? Daily = null, IReadOnlyList<string>? Players = null, int Seat = 1)
{
    /// <summary>How a network game's people are said in one line, each name escaped: "host, alice (here), computer".</summary>
    public string PlayersLine() => Players is null ? "" : string.Join(", ", Players.Select((n, i) =>
        (n.Length == 0 ? "computer" : PersonName.Escape(n)) + (i + 1 == Seat ? " (here)" : "")));
}

/// <summary>
/// The games played, one JSON line each, in history.jsonl in the game's data folder: the date, how the game was
/// started, the sides, the result, the duration and the per-second series. The last <see cref="Keep"/> games are
/// kept. Writing happens off the game's thread and never stops the game: a problem is said in one log line and the
/// file is left as it was. The file is read line by line and only the games kept are held, so a long file costs
/// the time to read it, not memory. A line that is no game is left out with a log line, and the file as it was is
/// kept beside it first (history.jsonl.broken-…), as the preferences keep theirs; a write that fails leaves nothing
/// of itself behind. Nothing is printed otherwise.
/// </summary>
public sealed class GameHistory(string folder)
{
    public const string FileName = "history.jsonl";
    public const int Keep = 200;

    /// <summary>The most the file may hold: 200 hour-long games fit several times over.</summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>The longest line read as a game: an hour-long game of six sides takes some 300 KB.</summary>
    public const int MaxLineBytes = 8 << 20;

    /// <summary>How many lines that are no game are named one by one in the log; the rest are counted in one line.</summary>
    const int NamedBrokenLines = 5;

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
            var kept = Read(out var broken);
            if (kept is null) return;
            kept.Enqueue(Encoding.UTF8.GetBytes(line));
            while (kept.Count > Keep) kept.Dequeue();
            // What is left out now is gone from the file for good: the file as it was stays beside it.
            if (broken > 0 && !KeptAside()) return;
            var bytes = new byte[kept.Sum(static l => l.Length + 1)];
            var at = 0;
            foreach (var l in kept)
            {
                l.CopyTo(bytes, at);
                at += l.Length;
                bytes[at++] = (byte)'\n';
            }
            CheckedFile.WriteAllBytesWhole(FilePath, bytes, FilePath + ".new");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warn($"The game's history could not be written to {SafeText.Of(FilePath)}: {SafeText.Of(e.Message)}");
        }
    }

    /// <summary>A copy of the file as it is under a new name beside it; false (said in the log) when none could be made.</summary>
    bool KeptAside()
    {
        try
        {
            DebugLog.Warn($"The game's history {SafeText.Of(FilePath)} as it was is kept as {SafeText.Of(CheckedFile.CopyAside(FilePath))}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warn($"The game's history {SafeText.Of(FilePath)} could not be copied aside ({SafeText.Of(e.Message)}); it is left as it is and this game is not added.");
            return false;
        }
    }

    /// <summary>
    /// The last <see cref="Keep"/> good lines now in the file (none when there is no file) and how many lines were no
    /// game; null when it cannot be read. The file is read line by line: only the lines kept are held.
    /// </summary>
    Queue<byte[]>? Read(out int broken)
    {
        broken = 0;
        FileStream stream;
        try
        {
            stream = CheckedFile.OpenRead(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return new Queue<byte[]>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warn($"The game's history in {SafeText.Of(FilePath)} cannot be read ({SafeText.Of(e.Message)}); it is left as it is and this game is not added.");
            return null;
        }
        var kept = new Queue<byte[]>(Keep + 1);
        var bad = 0;
        using (stream)
        {
            try
            {
                ReadLines(stream, (line, number, tooLong) =>
                {
                    if (line.Length == 0 && !tooLong) return;
                    if (!tooLong && IsGame(line))
                    {
                        kept.Enqueue(line.ToArray());
                        if (kept.Count > Keep) kept.Dequeue();
                        return;
                    }
                    bad++;
                    if (bad <= NamedBrokenLines)
                        DebugLog.Warn(tooLong
                            ? $"Line {number} of {SafeText.Of(FilePath)} is longer than {CheckedFile.SizeText(MaxLineBytes)}, more than a game's summary ever is; it is left out."
                            : $"Line {number} of {SafeText.Of(FilePath)} is not a game's summary; it is left out.");
                });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Warn($"The game's history in {SafeText.Of(FilePath)} cannot be read ({SafeText.Of(e.Message)}); it is left as it is and this game is not added.");
                return null;
            }
        }
        if (bad > NamedBrokenLines) DebugLog.Warn($"{bad - NamedBrokenLines} more lines of {SafeText.Of(FilePath)} are no game's summary; they are left out.");
        broken = bad;
        return kept;
    }

    delegate void LineHandler(ReadOnlyMemory<byte> line, int number, bool tooLong);

    /// <summary>
    /// Hands on every line of <paramref name="stream"/> (without its line break and a carriage return before it) with
    /// its number; a line longer than <see cref="MaxLineBytes"/> is handed on empty and marked too long, never held.
    /// At most <see cref="MaxFileBytes"/> are read, however the file grows meanwhile.
    /// </summary>
    static void ReadLines(Stream stream, LineHandler handle)
    {
        var chunk = new byte[1 << 16];
        var line = new MemoryStream();
        var tooLong = false;
        var number = 0;
        long total = 0;
        int n;
        while (total < MaxFileBytes && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxFileBytes - total))) > 0)
        {
            total += n;
            var rest = chunk.AsSpan(0, n);
            while (true)
            {
                var end = rest.IndexOf((byte)'\n');
                var part = end < 0 ? rest : rest[..end];
                if (!tooLong && line.Length + part.Length > MaxLineBytes)
                {
                    tooLong = true;
                    line.SetLength(0);
                }
                if (!tooLong) line.Write(part);
                if (end < 0) break;
                Hand();
                rest = rest[(end + 1)..];
            }
        }
        if (line.Length > 0 || tooLong) Hand();

        void Hand()
        {
            number++;
            var length = (int)line.Length;
            if (length > 0 && line.GetBuffer()[length - 1] == (byte)'\r') length--;
            handle(new ReadOnlyMemory<byte>(line.GetBuffer(), 0, length), number, tooLong);
            line.SetLength(0);
            tooLong = false;
        }
    }

    /// <summary>
    /// The daily challenges in the history, oldest first: each game's day, result and duration. Lines that are no
    /// game, or whose day does not read, are left out. Waits for the games still being written.
    /// </summary>
    public IReadOnlyList<DailyGame> DailyGames()
    {
        Flush(TimeSpan.FromSeconds(2));
        var games = new List<DailyGame>();
        foreach (var line in Read(out _) ?? [])
        {
            if (line.AsSpan().IndexOf("\"daily\""u8) < 0) continue;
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
    public static bool IsGame(string line) => IsGame(Encoding.UTF8.GetBytes(line));

    /// <summary>True for a line of UTF-8 that reads as a game (see <see cref="IsGame(string)"/>).</summary>
    public static bool IsGame(ReadOnlyMemory<byte> line)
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
            if (game.Players is { } players)
            {
                // A network game: who sat where (null for a computer's seat) and the seat played here. The writer
                // escapes whatever a name holds, so no name can break the line.
                w.WriteStartArray("players");
                foreach (var name in players)
                    if (name.Length == 0) w.WriteNullValue();
                    else w.WriteStringValue(name);
                w.WriteEndArray();
                w.WriteNumber("seat", game.Seat);
            }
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
