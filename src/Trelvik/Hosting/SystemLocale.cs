namespace Trelvik.Hosting;

/// <summary>The desktop's language, read the way the C library picks the language of messages.</summary>
internal static class SystemLocale
{
    /// <summary>The first non-empty of LC_ALL, LC_MESSAGES and LANG; "" when none is set.</summary>
    public static string FromEnvironment() => Pick(Environment.GetEnvironmentVariable);

    internal static string Pick(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (variable(name) is { Length: > 0 } value) return value;
        return "";
    }
}
