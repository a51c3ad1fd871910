namespace Trelvik.Engine;

/// <summary>
/// Where the game keeps things between runs on this machine: <see cref="Config"/> for the preferences and
/// <see cref="Data"/> for what it keeps of its games (history, replays). Both are the user's own folders or none:
/// without a usable home (HOME unset, relative or not a folder) and without the XDG variable for a folder, that
/// folder is null and <see cref="ConfigProblem"/> or <see cref="DataProblem"/> says why in one line; the game then
/// keeps those things in memory. There is never a fall-back to a folder that other users share, such as /tmp.
/// </summary>
public sealed record UserFolders(string? Config, string? Data, string? ConfigProblem, string? DataProblem)
{
    const string Name = "trelvik";

    /// <summary>
    /// The folders for this run. With <paramref name="configOverride"/> (--config-dir) both are that folder, so the
    /// data files sit beside the preference file. Otherwise $XDG_CONFIG_HOME/trelvik, else ~/.config/trelvik, and
    /// $XDG_DATA_HOME/trelvik, else ~/.local/share/trelvik; an XDG variable that is not an absolute path is ignored.
    /// <paramref name="environment"/> reads the environment (tests give their own).
    /// </summary>
    public static UserFolders Resolve(string? configOverride = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(configOverride))
        {
            var full = Path.GetFullPath(configOverride);
            return new UserFolders(full, full, null, null);
        }
        environment ??= Environment.GetEnvironmentVariable;
        var homeValue = environment("HOME");
        var home = UsableHome(homeValue);
        var homeText = string.IsNullOrEmpty(homeValue) ? "HOME is not set"
            : home is null ? $"HOME is '{homeValue}', which is no folder" : null;

        string? Pick(string variable, string underHome, out string? problem)
        {
            problem = null;
            var xdg = environment(variable);
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Name);
            if (home is not null) return Path.Combine(home, underHome, Name);
            problem = $"{homeText} and {variable} is not set";
            return null;
        }

        var config = Pick("XDG_CONFIG_HOME", ".config", out var configWhy);
        var data = Pick("XDG_DATA_HOME", Path.Combine(".local", "share"), out var dataWhy);
        return new UserFolders(
            config, data,
            configWhy is null ? null : $"There is no folder for the preferences ({configWhy}); this run keeps them in memory and saves nothing.",
            dataWhy is null ? null : $"There is no folder for the game's data ({dataWhy}); this run keeps it in memory and saves nothing.");
    }

    /// <summary>
    /// The folder for what the game can make again but keeps to start faster ($XDG_CACHE_HOME/trelvik, else
    /// ~/.cache/trelvik), by the same rules: the user's own folder or none (null).
    /// </summary>
    public static string? Cache(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Name);
        return UsableHome(environment("HOME")) is { } home ? Path.Combine(home, ".cache", Name) : null;
    }

    static string? UsableHome(string? home)
    {
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) return null;
        try
        {
            return Directory.Exists(home) ? Path.GetFullPath(home) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
