using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Trelvik.Engine;

/// <summary>
/// Integer, float and text values under string keys. <see cref="Save"/> writes the whole store at once and
/// atomically (temporary file, flush, rename), so a crash never leaves half a file. A file that cannot be read is
/// set aside under a new name and reported once; a folder that cannot be written is reported once and the values
/// live on in memory. Nothing here ever throws at the game.
/// </summary>
public sealed class PreferenceStore
{
    const string FileName = "preferences.json";
    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly string? _folder;
    bool _writeFailureReported;

    enum Kind { Int, Float, Text }

    readonly record struct Entry(Kind Kind, long I, double F, string? S);

    PreferenceStore(string? folder)
    {
        _folder = folder;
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

    /// <summary>The user's configuration folder: $XDG_CONFIG_HOME/trelvik, else ~/.config/trelvik.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "trelvik");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".config", "trelvik");
    }

    public string? Folder => _folder;

    public string? FilePath => _folder is null ? null : Path.Combine(_folder, FileName);

    /// <summary>The plain-words problem met on load or save, if any (the host may show it once).</summary>
    public string? Problem { get; private set; }

    /// <summary>Where a broken file was moved, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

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

    /// <summary>Writes the whole store now, atomically. Returns false (reported once) when the folder cannot be written.</summary>
    public bool Save()
    {
        if (_folder is null) return true;
        var path = Path.Combine(_folder, FileName);
        var tmp = path + ".tmp";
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
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* the folder is unusable; nothing more to do */ }
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Problem = $"Preferences cannot be saved in {_folder} ({e.Message}); this run keeps them in memory only.";
                DebugLog.Warn(Problem);
            }
            return false;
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
                    case Kind.Float: w.WriteNumber("float", e.F); break;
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
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"cannot be read ({e.Message})");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var values = doc.RootElement.GetProperty("values");
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in values.EnumerateObject())
            {
                var v = p.Value;
                if (v.TryGetProperty("int", out var i) && i.TryGetInt64(out var l)) loaded[p.Name] = new Entry(Kind.Int, l, 0, null);
                else if (v.TryGetProperty("float", out var f) && f.TryGetDouble(out var d)) loaded[p.Name] = new Entry(Kind.Float, 0, d, null);
                else if (v.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String) loaded[p.Name] = new Entry(Kind.Text, 0, 0, t.GetString());
                else throw new FormatException($"value '{p.Name}' has no int, float or text");
            }
            foreach (var (k, e) in loaded) _values[k] = e;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or DecoderFallbackException)
        {
            SetAside(path, $"is damaged ({e.Message})");
        }
    }

    void SetAside(string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.broken-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            SetAsidePath = aside;
            Problem = $"The preference file {path} {why}; it was moved to {aside} and the game starts with default settings.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The preference file {path} {why} and could not be moved aside ({e.Message}); the game starts with default settings.";
        }
        DebugLog.Warn(Problem);
    }
}
