using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Trelvik.Rendering;

namespace Trelvik.Tests.EndToEnd;

/// <summary>A window capture: RGB bytes, top row first.</summary>
public sealed class Capture(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (int R, int G, int B) At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    public (int R, int G, int B) At(Vector2 p) => At((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    public static bool Differ((int R, int G, int B) a, (int R, int G, int B) b, int by = 40)
        => Math.Abs(a.R - b.R) > by || Math.Abs(a.G - b.G) > by || Math.Abs(a.B - b.B) > by;

    /// <summary>Writes the capture as a binary PPM (kept beside the test results when a check fails).</summary>
    public void Save(string path)
    {
        using var f = File.Create(path);
        f.Write(Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n"));
        f.Write(rgb);
    }

    /// <summary>Where failing end-to-end tests keep their captures.</summary>
    public static string KeepFolder
    {
        get
        {
            var root = Environment.GetEnvironmentVariable("TRELVIK_TEST_RESULTS") ?? Path.GetTempPath();
            var dir = Path.Combine(root, "window-captures");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Reads a binary PPM (what imagemagick writes for "ppm:-").</summary>
    public static Capture FromPpm(byte[] ppm)
    {
        var pos = 0;
        string Token()
        {
            while (pos < ppm.Length && (char.IsWhiteSpace((char)ppm[pos]) || ppm[pos] == '#'))
            {
                if (ppm[pos] == '#') while (pos < ppm.Length && ppm[pos] != '\n') pos++;
                else pos++;
            }
            var start = pos;
            while (pos < ppm.Length && !char.IsWhiteSpace((char)ppm[pos])) pos++;
            return Encoding.ASCII.GetString(ppm, start, pos - start);
        }
        if (Token() != "P6") throw new InvalidDataException("Not a binary PPM.");
        var w = int.Parse(Token(), CultureInfo.InvariantCulture);
        var h = int.Parse(Token(), CultureInfo.InvariantCulture);
        if (Token() != "255") throw new InvalidDataException("Only 8-bit PPM is read.");
        pos++;
        return new Capture(w, h, ppm.AsSpan(pos, w * h * 3).ToArray());
    }
}

/// <summary>
/// The real program in a real window on the test display, driven with xdotool and captured with imagemagick.
/// Waits are bounded polls of what the window shows; presses are held over several frames since the window
/// samples its buttons once a frame.
/// </summary>
public sealed class GameProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _stderr = new();
    readonly StringBuilder _stdout = new();

    readonly bool _ownsConfig;

    GameProcess(Process process, string configDir, bool ownsConfig = true)
    {
        _process = process;
        ConfigDir = configDir;
        _ownsConfig = ownsConfig;
        _process.ErrorDataReceived += (_, e) => { lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.OutputDataReceived += (_, e) => { lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public string ConfigDir { get; }
    public long Window { get; private set; }
    public string Display { get; } = Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    public string StandardError
    {
        get
        {
            lock (_stderr) return _stderr.ToString();
        }
    }

    public string StandardOutput
    {
        get
        {
            lock (_stdout) return _stdout.ToString();
        }
    }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Trelvik.dll");

    public static string DotnetHost => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    /// <summary>
    /// The cache folder of every game this test run starts: its own, so a start never finds what another build left
    /// in the user's cache (pictures drawn by another version, which the game says it redraws, on standard error) and
    /// the tests leave nothing there. Shared by the run's games, so the pictures are drawn once; gone with the run.
    /// </summary>
    static readonly Lazy<string> s_cache = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("trelvik-tests-cache-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        return folder;
    });

    /// <summary>Starts the program; the environment can be changed (a missing display, say).</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.Environment["XDG_CACHE_HOME"] = s_cache.Value;
        // A first run speaks the desktop's language: the game's is Chinese, as these tests expect, on any machine
        // (a test of another language sets its own).
        psi.Environment.Remove("LC_ALL");
        psi.Environment["LC_MESSAGES"] = "zh_CN.UTF-8";
        // A test run started in the background (nohup, a job of a shell without job control) hands its children
        // SIGHUP and SIGINT ignored, and a program started with a signal ignored never hears it: the game gets the
        // ordinary handling back, as it has when a player starts it, so the quit-by-signal tests test the game.
        if (ResetsSignals.Value)
        {
            psi.FileName = "env";
            psi.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            psi.ArgumentList.Add(DotnetHost);
        }
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Whether this machine's env can give a program the default handling of signals (coreutils 9 and later).</summary>
    static readonly Lazy<bool> ResetsSignals = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("env", ["--default-signal=HUP,INT,TERM", "true"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            })!;
            p.WaitForExit(5_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>Runs the program to its end (at most a minute); its exit code and standard error.</summary>
    public static async Task<(int Code, string Error)> RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await p.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill();
            throw new TimeoutException("The program did not end within a minute.");
        }
        await output;
        return (p.ExitCode, await err);
    }

    /// <summary>Starts the game with a fresh configuration folder and waits for its window.</summary>
    public static GameProcess Start(int seed, int width = 1280, int height = 720)
        => Launch(["--random-battle", "--seed", seed.ToString(CultureInfo.InvariantCulture)], Directory.CreateTempSubdirectory("trelvik-e2e-").FullName, width, height);

    /// <summary>Starts a random battle with a fresh configuration folder and these environment variables set.</summary>
    public static GameProcess StartWith(IReadOnlyDictionary<string, string> environment, int seed)
        => Launch(["--random-battle", "--seed", seed.ToString(CultureInfo.InvariantCulture)], Directory.CreateTempSubdirectory("trelvik-e2e-").FullName,
            1280, 720, environment: environment);

    /// <summary>
    /// Starts the game on its menus with a fresh configuration folder that <paramref name="prepare"/> may fill
    /// first (stored preferences), and waits for its window.
    /// </summary>
    public static GameProcess StartOnMenus(int seed, Action<string>? prepare = null, int width = 1280, int height = 720)
    {
        var config = Directory.CreateTempSubdirectory("trelvik-e2e-").FullName;
        prepare?.Invoke(config);
        return Launch(["--seed", seed.ToString(CultureInfo.InvariantCulture)], config, width, height);
    }

    /// <summary>Starts the game on the caller's configuration folder, which is kept for a next launch.</summary>
    public static GameProcess StartKeeping(string config, IEnumerable<string> args, int width = 1280, int height = 720)
        => Launch(args, config, width, height, ownsConfig: false);

    static GameProcess Launch(IEnumerable<string> args, string config, int width, int height, bool ownsConfig = true,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = StartInfo([.. args, "--config-dir", config, "--size", $"{width}x{height}"]);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        var game = new GameProcess(Process.Start(psi)!, config, ownsConfig);
        try
        {
            game.Window = game.FindWindow();
            game.WaitUntil(c => c.Width == width && c.Height == height && c.At(width / 2, height / 2) != (0, 0, 0), 20, "the first frame");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    long FindWindow()
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException($"The game exited with {_process.ExitCode} before its window showed: {StandardError}");
            var (code, output) = Tool("xdotool", "search", "--onlyvisible", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture));
            if (code == 0)
                foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    if (long.TryParse(line.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No window from the game within 30 s: {StandardError}");
    }

    /// <summary>Runs a helper program; its exit code and standard output.</summary>
    public static (int Code, string Output) Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish.");
        }
        return (p.ExitCode, output.Result);
    }

    /// <summary>Writes the window as it looks now to a picture file, of the type its name ends in.</summary>
    public void SaveWindow(string file) => Tool("import", "-window", Window.ToString(CultureInfo.InvariantCulture), file);

    public Capture Capture()
    {
        var psi = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-window", Window.ToString(CultureInfo.InvariantCulture), "-depth", "8", "ppm:-" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit(20_000);
        if (p.ExitCode != 0) throw new InvalidOperationException($"import failed: {err.Result}");
        return EndToEnd.Capture.FromPpm(ms.ToArray());
    }

    /// <summary>
    /// The least time a wait for the window is given, whatever its caller asks: the times the tests give are what an
    /// idle machine needs, and a busy one draws a frame in a good part of a second. A wait ends as soon as its condition
    /// holds, so this costs nothing when the game answers.
    /// </summary>
    public const float Patience = 30;

    /// <summary>
    /// Captures until the condition holds; fails with <paramref name="what"/> after the time runs out (at least
    /// <see cref="Patience"/>).
    /// </summary>
    public Capture WaitUntil(Func<Capture, bool> condition, float seconds, string what)
    {
        seconds = Math.Max(seconds, Patience);
        var start = DateTime.UtcNow;
        var deadline = start.AddSeconds(seconds);
        Capture last;
        do
        {
            if (_process.HasExited) throw new InvalidOperationException($"The game exited with {_process.ExitCode} while waiting for {what}: {StandardError}");
            last = Capture();
            if (condition(last)) return last;
            // Soon at first; a long wait looks less often, so that the captures do not slow down the game they wait for.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp((DateTime.UtcNow - start).TotalSeconds / 20, 0.1, 1)));
        }
        while (DateTime.UtcNow < deadline);
        throw new TimeoutException($"Waited {seconds} s for {what}.");
    }

    /// <summary>The letterbox the game uses for the window's current size.</summary>
    public static Letterbox Box(Capture c) => Letterbox.Fit(c.Width, c.Height);

    void X(params string[] args)
    {
        var (code, _) = Tool("xdotool", args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed.");
    }

    string W => Window.ToString(CultureInfo.InvariantCulture);

    static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Presses at one window point, moves to another in steps, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        // Slow enough that a frame of a loaded software renderer still sees the press, the way and the release.
        var args = new List<string> { "mousemove", "--window", W, N(from.X), N(from.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.2" };
        for (var i = 1; i <= 10; i++)
        {
            var p = Vector2.Lerp(from, to, i / 10f);
            args.AddRange(new[] { "mousemove", "--window", W, N(p.X), N(p.Y), "sleep", "0.05" });
        }
        args.AddRange(new[] { "sleep", "0.25", "mouseup", "1" });
        X(args.ToArray());
    }

    /// <summary>Moves the pointer to a window point without a button, and gives a frame time to see it.</summary>
    public void Hover(Vector2 at) => X("mousemove", "--window", W, N(at.X), N(at.Y), "sleep", "0.2");

    /// <summary>Moves the pointer off the window (to its right, on the display beyond it) without a button.</summary>
    public void LeaveWindow()
    {
        var c = Capture();
        X("mousemove", "--window", W, N(c.Width + 120), N(c.Height / 2f), "sleep", "0.2");
    }

    /// <summary>Presses the button at a window point and keeps it held (see <see cref="HeldTo"/>, <see cref="Let"/>).</summary>
    public void Hold(Vector2 at) => X("mousemove", "--window", W, N(at.X), N(at.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.2");

    /// <summary>Moves the held pointer to a window point in steps.</summary>
    public void HeldTo(Vector2 from, Vector2 to)
    {
        var args = new List<string>();
        for (var i = 1; i <= 10; i++)
        {
            var p = Vector2.Lerp(from, to, i / 10f);
            args.AddRange(new[] { "mousemove", "--window", W, N(p.X), N(p.Y), "sleep", "0.05" });
        }
        args.AddRange(new[] { "sleep", "0.25" });
        X(args.ToArray());
    }

    /// <summary>Lets the held button go where the pointer is.</summary>
    public void Let() => X("mouseup", "1", "sleep", "0.2");

    /// <summary>Presses a key (an X key name such as "Escape"), held long enough for a frame to see it.</summary>
    public void Key(string name) => X("key", "--window", W, "--delay", "100", name);

    /// <summary>
    /// A click held for 200 ms: the window samples the button once a frame, so a press and release between two
    /// samples is lost, and frames of a software renderer on a busy machine can be long.
    /// </summary>
    public void Click(Vector2 at) => X("mousemove", "--window", W, N(at.X), N(at.Y), "sleep", "0.1", "mousedown", "1", "sleep", "0.2", "mouseup", "1");

    /// <summary>
    /// A click as short as the input allows (press and release sent together, as a touchpad tap comes): the pointer
    /// is moved there first and given a moment to be seen.
    /// </summary>
    public void Tap(Vector2 at) => X("mousemove", "--window", W, N(at.X), N(at.Y), "sleep", "0.1", "click", "1");

    /// <summary>A key pressed and released at once (an X key name such as "Escape").</summary>
    public void TapKey(string name) => X("key", "--window", W, "--delay", "0", name);

    /// <summary>Moves the window to a place on the display (windows side by side are each seen, and pressed, whole).</summary>
    public void MoveTo(int x, int y) => X("windowmove", W, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Resize(int width, int height)
    {
        // Kept on the screen: a window reaching past its edge cannot be captured.
        X("windowmove", W, "0", "0");
        X("windowsize", W, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        WaitUntil(c => c.Width == width && c.Height == height, 10, $"the window at {width}x{height}");
    }

    /// <summary>The program's process id.</summary>
    public int ProcessId => _process.Id;

    /// <summary>Presses the window's close button and waits for the program to end; its exit code.</summary>
    public int Close()
    {
        X11Close.Send(Display, Window);
        if (!_process.WaitForExit(20_000)) throw new TimeoutException("The game did not end after its close button.");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>
    /// Destroys the program's window from outside, as another X client can (xdotool's windowclose), and waits for the
    /// program to end; its exit code.
    /// </summary>
    public int Destroy()
    {
        X("windowclose", W);
        if (!_process.WaitForExit(30_000)) throw new TimeoutException("The game did not end after its window was destroyed.");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>
    /// Sends the program a signal by name ("TERM", "INT", "HUP"), or several back to back ("TERM TERM", as GNU timeout
    /// sends one to the program and one to its group), and waits for it to end; its exit code.
    /// </summary>
    public int Signal(string names)
    {
        // One shell sends them all, so that the later ones come while the first is being handled; a moment apart, as
        // two of a kind sent before the first is taken would arrive as one.
        var script = string.Join("; sleep 0.01; ", names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => $"kill -s {n} \"$0\""));
        var (code, _) = Tool("sh", "-c", script, _process.Id.ToString(CultureInfo.InvariantCulture));
        if (code != 0) throw new InvalidOperationException($"{script} failed.");
        if (!_process.WaitForExit(30_000)) throw new TimeoutException($"The game did not end after SIG{names}.");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
        if (!_ownsConfig) return;
        try
        {
            Directory.Delete(ConfigDir, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
