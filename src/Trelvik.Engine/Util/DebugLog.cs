namespace Trelvik.Engine;

/// <summary>The debug log: lines go to standard error and the most recent are kept for tests to read.</summary>
public static class DebugLog
{
    const int Keep = 500;
    static readonly Queue<string> s_recent = new();
    static readonly object s_lock = new();

    /// <summary>Write lines to standard error (the host turns this off for quiet runs such as the simulator).</summary>
    public static bool Echo { get; set; } = true;

    public static void Log(string message) => Write("log", message);

    public static void Warn(string message) => Write("warn", message);

    public static void Error(string message) => Write("error", message);

    static void Write(string level, string message)
    {
        lock (s_lock)
        {
            s_recent.Enqueue(message);
            while (s_recent.Count > Keep) s_recent.Dequeue();
        }
        if (Echo) Console.Error.WriteLine($"[{level}] {message}");
    }

    /// <summary>Recent lines, oldest first.</summary>
    public static IReadOnlyList<string> Recent
    {
        get
        {
            lock (s_lock) return s_recent.ToArray();
        }
    }

    public static bool Contains(string fragment)
    {
        lock (s_lock) return s_recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public static void ClearRecent()
    {
        lock (s_lock) s_recent.Clear();
    }
}
