using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Trelvik.Engine;

/// <summary>
/// Integer, float and text values under string keys. <see cref="Save"/> writes the whole store at once and
/// atomically (a temporary file of this store's own, flush, rename), so a crash never leaves half a file and no
/// reader ever sees one. A file that cannot be read is set aside under a new name and reported once; a folder that
/// cannot be written is reported once and the values live on in memory. Nothing here ever throws at the game.
/// <para>
/// The game's own store (<see cref="OpenForGame"/>) holds a lock on its folder while it lives: a second copy of the
/// game on the same folder starts with the values it finds there, keeps its changes in memory and never writes, so
/// the two never overwrite each other's changes.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    const string FileName = "preferences.json";

    /// <summary>The longest preference file read: a real one holds a few hundred bytes.</summary>
    public const long MaxFileBytes = 1 << 20;
    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly string? _folder;
    readonly bool _readOnly;
    FolderLock? _lock;
    bool _writeFailureReported;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    enum Kind { Int, Float, Text }

    readonly record struct Entry(Kind Kind, long I, double F, string? S);

    PreferenceStore(string? folder, bool readOnly = false)
    {
        _folder = folder;
        _readOnly = readOnly;
    }

    /// <summary>A store that never touches the disk (tests, the simulator).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>The store in a folder, loaded now; problems are reported through <see cref="Problem"/> and the log.</summary>
    public static PreferenceStore Open(string folder)
    {
        var store = new PreferenceStore(folder);
        store.Load();
        return store;
    }

    /// <summary>
    /// The store a running game uses. In <see cref="UserFolders.Config"/>, holding the folder's lock until
    /// <see cref="Dispose"/> (or the process ends). When another copy holds the lock, the values found in the folder,
    /// kept in memory and never written; without a folder, an empty store in memory. Either is said in one line
    /// (<see cref="Problem"/> and the log).
    /// </summary>
    public static PreferenceStore OpenForGame(UserFolders folders)
    {
        if (folders.Config is not { } folder)
        {
            var none = InMemory();
            none.Problem = folders.ConfigProblem ?? "There is no folder for the preferences; this run keeps them in memory and saves nothing.";
            DebugLog.Warn(none.Problem);
            return none;
        }
        switch (FolderLock.TryTake(folder, out var taken, out _))
        {
            case FolderLock.Outcome.Taken:
                var store = new PreferenceStore(folder) { _lock = taken };
                store.RemoveLeftoverTemporaries();
                store.Load();
                return store;
            case FolderLock.Outcome.InUse:
                var copy = new PreferenceStore(folder, readOnly: true);
                copy.Load();
                copy.Problem = $"Another copy of Trelvik is using the preferences in {SafeText.Of(folder)}; this copy starts with them, keeps its own changes in memory and saves nothing.";
                DebugLog.Warn(copy.Problem);
                return copy;
            default:
                // A folder that cannot even hold the lock cannot hold the file either: the first save says so.
                return Open(folder);
        }
    }

    /// <summary>True when this store only reads its folder (another copy of the game holds it).</summary>
    public bool IsReadOnly => _readOnly;

    /// <summary>Lets go of the folder's lock, if this store holds it.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    public string? Folder => _folder;

    public string? FilePath => _folder is null ? null : Path.Combine(_folder, FileName);

    /// <summary>The plain-words problem met on load or save, if any (the host may show it once).</summary>
    public string? Problem { get; private set; }

    /// <summary>Where the file as it was is kept when it was damaged (moved there whole, or copied when some of it was read).</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The desktop's language as it names it (a locale such as "zh_CN.UTF-8" or "en_GB.UTF-8"; "" for a desktop that
    /// names none; null where there is no desktop: tests and headless games), which the language falls back to until
    /// the player chooses one. It is never saved.
    /// </summary>
    public string? Locale { get; set; }

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var e) ? e.Kind switch
        {
            Kind.Int => (int)Math.Clamp(e.I, int.MinValue, int.MaxValue),
            _ => fallback,
        } : fallback;

    public float GetFloat(string key, float fallback = 0) =>
        _values.TryGetValue(key, out var e) ? e.Kind switch
        {
            Kind.Float => (float)e.F,
            _ => fallback,
        } : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.S ?? fallback : fallback;

    public void SetInt(string key, int value) => _values[key] = new Entry(Kind.Int, value, 0, null);

    public void SetFloat(string key, float value) => _values[key] = new Entry(Kind.Float, 0, float.IsFinite(value) ? value : 0, null);

    public void SetString(string key, string value) => _values[key] = new Entry(Kind.Text, 0, 0, value ?? "");

    public void DeleteKey(string key) => _values.Remove(key);

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Every stored value by key in ordinal order: a whole number as a long, a fraction as a double, a text as a string.</summary>
    public List<KeyValuePair<string, object>> Export()
    {
        var list = new List<KeyValuePair<string, object>>();
        foreach (var (key, e) in _values.OrderBy(static p => p.Key, StringComparer.Ordinal))
            list.Add(new(key, e.Kind switch { Kind.Int => e.I, Kind.Float => e.F, _ => (object)(e.S ?? "") }));
        return list;
    }

    /// <summary>Stores values as <see cref="Export"/> gives them (a long, a double or a string each); others are left out.</summary>
    public void Import(IEnumerable<KeyValuePair<string, object>> values)
    {
        foreach (var (key, v) in values)
        {
            switch (v)
            {
                case long i: _values[key] = new Entry(Kind.Int, i, 0, null); break;
                case double f: _values[key] = new Entry(Kind.Float, 0, f, null); break;
                case string t: _values[key] = new Entry(Kind.Text, 0, 0, t); break;
            }
        }
    }

    /// <summary>
    /// Says in the log, once per key for the life of the store, that the stored value under <paramref name="key"/>
    /// is not used as it stands (<paramref name="what"/> says what is used instead). Readers call it every frame.
    /// </summary>
    public void ReportUnsound(string key, string what)
    {
        if (_reported.Add(key)) DebugLog.Warn($"The stored setting \"{SafeText.Of(key)}\" {what}.");
    }

    /// <summary>
    /// Writes the whole store now, atomically. Returns false when the folder cannot be written, reported once until a
    /// save succeeds again.
    /// </summary>
    public bool Save()
    {
        if (_folder is null) return true;
        // Another copy owns the folder: its file is never written from here.
        if (_readOnly) return false;
        var path = Path.Combine(_folder, FileName);
        // A name of this save's own: two writers never share (or move into place) one temporary file.
        var tmp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            if (_writeFailureReported)
            {
                // The folder takes writes again (space was freed, say): say so, and a later failure is news again.
                _writeFailureReported = false;
                DebugLog.Log($"Preferences are saved in {SafeText.Of(_folder)} again.");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* the folder is unusable; nothing more to do */ }
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Problem = $"Preferences cannot be saved in {SafeText.Of(_folder)} ({SafeText.Of(e.Message)}); the game goes on with them and tries again at every change and when it quits.";
                DebugLog.Warn(Problem);
            }
            return false;
        }
    }

    /// <summary>Temporary files a save left behind when its process died before the rename (only while holding the lock).</summary>
    void RemoveLeftoverTemporaries()
    {
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(_folder!, FileName + ".*.tmp")) File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost a little space, nothing else.
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (key, e) in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.I); break;
                    // The writer refuses what is not finite; nothing such is ever stored, and it must not stop a save.
                    case Kind.Float: w.WriteNumber("float", double.IsFinite(e.F) ? e.F : 0); break;
                    default: w.WriteString("text", e.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        var path = FilePath!;
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                // Left as it is, every save would fail on it for the rest of the game's life.
                SetAside(path, "is a folder, not a file");
                return;
            }
            bytes = CheckedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (RefusedFileException e)
        {
            SetAside(path, e.Reason);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"cannot be read ({SafeText.Of(e.Message)})");
            return;
        }
        var (loaded, bad, damage) = Parse(bytes);
        foreach (var (k, e) in loaded) _values[k] = e;
        if (damage is null && bad.Count == 0) return;
        // The copy that holds the folder mends its file; this one takes what it can read.
        if (_readOnly) return;
        if (loaded.Count == 0)
        {
            SetAside(path, $"is damaged ({damage ?? Describe(bad)})");
            return;
        }
        // Some entries are sound: they are kept, the file is rewritten with them, and the original stays beside it.
        var what = damage is null ? Describe(bad) : bad.Count == 0 ? damage : $"{Describe(bad)}; {damage}";
        var copy = KeepCopy(path);
        SetAsidePath = copy;
        var kept = $"the other {loaded.Count} settings are kept";
        Problem = copy is null
            ? $"Some of the preference file {SafeText.Of(path)} cannot be read ({what}); {kept}."
            : $"Some of the preference file {SafeText.Of(path)} cannot be read ({what}); {kept}, and the file as it was is kept as {SafeText.Of(copy)}.";
        DebugLog.Warn(Problem);
        Save();
    }

    static string Describe(List<string> bad) =>
        bad.Count <= 4 ? string.Join("; ", bad) : $"{string.Join("; ", bad.Take(4))}; and {bad.Count - 4} more";

    /// <summary>
    /// Reads the file's entries one by one. An entry that is not exactly one int, float or text of its kind's range
    /// is left out (and named in the bad list); where the file stops making sense, what came before it is kept.
    /// </summary>
    static (Dictionary<string, Entry> Loaded, List<string> Bad, string? Damage) Parse(byte[] bytes)
    {
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var bad = new List<string>();
        ReadOnlySpan<byte> data = bytes;
        // An editor's byte-order mark in front of the text is no reason to lose the file.
        if (data.StartsWith("\uFEFF"u8)) data = data[3..];
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var sawValues = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return (loaded, bad, "it is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isValues = reader.ValueTextEquals("values"u8);
                reader.Read();
                if (!isValues || reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    continue;
                }
                sawValues = true;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    if (ReadEntry(ref reader, out var entry, out var why)) loaded[key] = entry;
                    else bad.Add($"'{SafeText.Of(key)}' {why}");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return (loaded, bad, $"it breaks off: {SafeText.Of(e.Message)}");
        }
        return (loaded, bad, sawValues ? null : "it has no \"values\"");
    }

    /// <summary>Reads one entry at the reader's value and leaves the reader on its last token.</summary>
    static bool ReadEntry(ref Utf8JsonReader reader, out Entry entry, out string why)
    {
        entry = default;
        why = "";
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            why = "is a bare value, not {\"int\"|\"float\"|\"text\": value}";
            reader.Skip();
            return false;
        }
        var values = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            values++;
            var name = reader.GetString();
            reader.Read();
            var number = reader.TokenType == JsonTokenType.Number;
            string? fault = name switch
            {
                "int" when number && reader.TryGetInt32(out var i) => Take(out entry, new Entry(Kind.Int, i, 0, null)),
                "int" => number ? "is not a whole number from -2147483648 to 2147483647" : "has an int that is not a number",
                "float" when number && reader.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue
                    => Take(out entry, new Entry(Kind.Float, 0, d, null)),
                "float" => number ? "is a float out of range" : "has a float that is not a number",
                "text" when reader.TokenType == JsonTokenType.String => Take(out entry, new Entry(Kind.Text, 0, 0, reader.GetString())),
                "text" => "has a text that is not a string",
                _ => $"has '{name}' where int, float or text belongs",
            };
            if (fault is not null && why.Length == 0) why = fault;
            reader.Skip();
        }
        if (why.Length == 0 && values == 1) return true;
        if (why.Length == 0) why = values == 0 ? "has no int, float or text" : "has more than one value";
        entry = default;
        return false;
    }

    static string? Take(out Entry entry, Entry value)
    {
        entry = value;
        return null;
    }

    /// <summary>A copy of the file under a new name beside it; null (and said in the log) when none can be made.</summary>
    static string? KeepCopy(string path)
    {
        try
        {
            return CheckedFile.CopyAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    void SetAside(string path, string why)
    {
        if (_readOnly) return;
        var aside = CheckedFile.FreeAsideName(path);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            SetAsidePath = aside;
            Problem = $"The preference file {SafeText.Of(path)} {why}; it was moved to {SafeText.Of(aside)} and the game starts with default settings.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The preference file {SafeText.Of(path)} {why} and could not be moved aside ({SafeText.Of(e.Message)}); the game starts with default settings.";
        }
        DebugLog.Warn(Problem);
    }
}
