using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Trelvik.Audio;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Rendering;
using Trelvik.Text;
using Screen = Trelvik.Engine.Screen;

namespace Trelvik.Hosting;

/// <summary>
/// The desktop window: opens it, feeds the pointer and keys into the world, runs one world frame per window frame
/// and draws it letterboxed. Three ways to run: play (60 frames per second, real frame times), a screenshot
/// (fixed 1/60 s frames, as fast as they draw, then a PNG of the virtual screen) and a benchmark (fixed frames,
/// uncapped, timed).
/// </summary>
internal sealed unsafe partial class GameWindow : IDisposable
{
    const float FixedFrame = 1f / 60f;

    readonly LaunchOptions _options;
    // Made while the window opens (see Prepare), before anything else reads them.
    GameFonts _fonts = null!;
    PreferenceStore _prefs = null!;
    string? _historyFolder;
    readonly QuitSignals _signals = QuitSignals.Listen();
    SceneRenderer? _renderer;
    GameSession? _session;
    readonly ScreenCapture _capture = new();
    bool _windowOpen;
    RaylibAudioBackend? _audio;
    // Time spent building the frame's drawing, and waiting for frames to be drawn and shown, for the benchmark's report.
    double _drawMs, _showingMsBefore;
    // When each frame is shown, and how long play's frames take (made once the window is open).
    FramePacer _pacer = null!;
    int _drawFailures;
    // The letterbox of the frame being run, and the drawing handed to the world every frame.
    Letterbox _box;
    Action? _present;
    // Every battle played is recorded; the recordings are written off the frame, the last ones waited for at the end.
    ReplayLibrary? _replays;
    BattleRecorder? _recorder;
    ReplayFile? _lastRecording;
    // The replay being watched, the one to open after this frame, and the one the command line opens first.
    ReplayViewer? _viewer;
    ReplayFile? _watchNext;
    ReplayFile? _watchFirst;
    IAudioBackend? _audioBackend;
    // The battle left unfinished: kept as it goes in play, offered on the menus at the next start, brought back on request.
    KeptBattle? _keeper;
    ReplayFile? _keptFile;
    BattleResume? _resuming;
    bool _continueNext;
    long _lastKeep;
    Task _keeping = Task.CompletedTask;
    // The sound of the scene built before the device is open: the device joins it once open.
    LateAudioBackend? _lateAudio;
    readonly List<Task> _saving = new();
    // The working set once everything but the window was made, for the benchmark's report.
    long _memoryBeforeWindow;
    int _framesRun;
    readonly Task? _sounds;
    // Network play: the join list, hosting and joining, the lobby, and the network battle once it has begun.
    Net.WindowPlay.WindowNetPlay? _net;

    GameWindow(LaunchOptions options, Task? sounds)
    {
        _options = options;
        _sounds = sounds;
    }

    /// <summary>
    /// Runs the window to the end; returns the process exit code. <paramref name="sounds"/> is the making of the
    /// game's sounds, when it was started before.
    /// </summary>
    public static int Run(LaunchOptions options, Task? sounds = null)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        var window = new GameWindow(options, sounds);
        try
        {
            // Opening the window is the longest part of a start and must happen on this thread: everything that needs
            // no window, the first screen's scene included, is made on another one meanwhile.
            var preparing = Task.Factory.StartNew(window.Prepare, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            window._windowOpen = OpenWindow(options);
            if (preparing.GetAwaiter().GetResult() is { } problem)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            if (!window._windowOpen)
            {
                Console.Error.WriteLine(DisplayCheck.CouldNotOpen(Environment.GetEnvironmentVariable));
                return 1;
            }
            return window.Main();
        }
        finally
        {
            window.Dispose();
            window._prefs?.Dispose();
            // Until here a second signal waits for the quit under way (see QuitSignals).
            window._signals.Dispose();
        }
    }

    /// <summary>
    /// Makes, while the window opens, what the first frame needs and the window does not: the fonts, the stored
    /// preferences, the replay asked for, every picture, the first screen's scene and the renderer that will draw it.
    /// Returns the one line that ends the start (fonts that cannot be read, a replay refused), told in the order they
    /// were told before the window opened meanwhile; null when all is ready.
    /// </summary>
    string? Prepare()
    {
        // Every picture is read from the last start's cache, or drawn now on all cores (the first frame needs most of
        // them anyway). Drawing leaves some 60 MB of canvases as garbage that the collector would keep committed for
        // the whole run, on top of what the window takes: one aggressive collection (a few milliseconds) hands it back
        // first, which keeps the peak some 15 MB lower and the rest of the run 60 MB. Read from the cache, the file's
        // bytes are that garbage.
        var pictures = Task.Run(static () =>
        {
            GameArt.WarmUp(UserFolders.Cache());
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
        // Where the window library's button callback is, read from raylib's file: only putting it in place needs the window.
        var buttons = Task.Run(ButtonEvents.Find);
        if (PrepareFiles() is { } problem)
        {
            // A start that ends here leaves no picture cache half written (whatever became of the pictures, this line
            // is the one told).
            Task.WaitAny(pictures);
            return problem;
        }
        if (!Benchmark && _options.ReplayPath is null) _net = NewNetPlay();
        _renderer = new SceneRenderer(_fonts);
        // The glyph atlases the last start of this kind drew first are rasterised meanwhile on other cores.
        _renderer.Atlases.RasteriseAhead(FirstAtlases.Read(UserFolders.Cache(), FirstKind));
        pictures.GetAwaiter().GetResult();
        // The device opens once the window is open (opening it quiets the process's output for a moment); the scene
        // built now plays into it from then on. The benchmark measures drawing and the battle, not the mixer.
        _audioBackend = Benchmark ? new NullAudioBackend() : _lateAudio = new LateAudioBackend();
        if (_watchFirst is { } first) _viewer = new ReplayViewer(first, _prefs, _fonts);
        else _session = NewSession(_options.RandomBattle || Benchmark);
        // Its pictures' borders and mipmaps too: only handing them to the graphics card waits for the window.
        _renderer.PrepareShown(_viewer?.Player.Session.World ?? _session!.World);
        buttons.GetAwaiter().GetResult();
        _memoryBeforeWindow = Environment.WorkingSet;
        return null;
    }

    /// <summary>The fonts, the preference store and the replay asked for; the line that ends the start, or null.</summary>
    string? PrepareFiles()
    {
        try
        {
            _fonts = GameFonts.Load();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return $"Trelvik cannot read its fonts: {SafeText.Of(e.Message)} Reinstall the game, or run tools/make_fonts.py in a source tree.";
        }
        // A problem with the stored preferences (no folder, another copy on it, a damaged file) is the store's to
        // tell, once, through the log.
        var folders = UserFolders.Resolve(_options.ConfigDir);
        _prefs = PreferenceStore.OpenForGame(folders);
        // The games played go beside the other things kept of them; a second copy on the same folders keeps none, as
        // it saves no settings, and the benchmark never writes to the player's history.
        _historyFolder = _prefs.IsReadOnly || Benchmark ? null : folders.Data;
        // Replays likewise: a second copy records none.
        _replays = _prefs.IsReadOnly ? null : ReplayLibrary.Of(folders);
        // The unfinished battle is the player's: a second copy, the benchmark and a replay watched leave it alone.
        _keeper = _prefs.IsReadOnly || Benchmark || folders.Data is null ? null : new KeptBattle(folders.Data);
        if (_options.ReplayPath is null) _keptFile = _keeper?.Read(DateTime.Now);
        if (_options.Continue && _keptFile is null) DebugLog.Warn("There is no unfinished battle to continue: the menus open.");
        _continueNext = _options.Continue && _keptFile is not null;
        if (_options.ReplayPath is { } replayPath)
        {
            try
            {
                _watchFirst = ReplayFile.Read(replayPath);
            }
            catch (ReplayRefusedException e)
            {
                return $"Trelvik cannot play the replay {SafeText.Of(replayPath)}: it {SafeText.Of(e.Message)}.";
            }
        }
        return null;
    }

    /// <summary>Opens the window as the options ask; false when it could not be opened.</summary>
    static bool OpenWindow(LaunchOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.BenchFrames is null && options.ScreenshotPath is null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Trelvik");
        return Raylib.IsWindowReady();
    }

    bool Benchmark => _options.BenchFrames is not null;

    /// <summary>The kind of start whose first frame's glyph atlases are kept for the next one (see <see cref="FirstAtlases"/>).</summary>
    string FirstKind => FirstAtlases.Kind(_options.Width, _options.Height,
        _options.ReplayPath is not null ? "replay" : _options.RandomBattle || Benchmark ? "battle" : "menus");

    /// <summary>
    /// After the first frame: making the sounds leaves some 15 MB of garbage, which the collector would keep committed
    /// for the run; once they are made, one full collection hands it back. It waits for the first frame, which it would
    /// hold up by several milliseconds.
    /// </summary>
    void CollectSoundGarbage() =>
        _sounds?.ContinueWith(static _ => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true), TaskScheduler.Default);

    /// <summary>After the first frame: which glyph atlases it made, for the next start of this kind, unless they are already kept.</summary>
    void KeepFirstAtlases()
    {
        var made = _renderer!.Atlases.Made.ToList();
        var kind = FirstKind;
        _saving.Add(Task.Run(() =>
        {
            var folder = UserFolders.Cache();
            if (!FirstAtlases.Read(folder, kind).SequenceEqual(made)) FirstAtlases.Write(folder, kind, made);
        }));
    }

    // The window's close button, a signal to quit or the window destroyed under the game (each ends the run the same way).
    bool Stopping => Raylib.WindowShouldClose() || _signals.Received is not null || WindowSystemErrors.WindowGone;
    bool Screenshot => _options.ScreenshotPath is not null;

    int Main()
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowSystemErrors.Install();
        ButtonEvents.Install();
        Raylib.SetWindowMinSize(LaunchOptions.MinSide, LaunchOptions.MinSide * 9 / 16);
        SetIcon();
        // The frame rate is kept by the pacer, which ends each frame in raylib's stead.
        Raylib.SetTargetFPS(0);
        _pacer = new FramePacer(new WindowDisplay(), Benchmark || Screenshot ? 0 : 60, WindowDisplay.CanOverlap);

        var windowed = Environment.WorkingSet;
        // The scene was built on the other thread; it runs here from now on.
        var world = _viewer?.Player.Session.World ?? _session!.World;
        World.Current = world;
        if (_lateAudio is not null) _lateAudio.Device = CreateAudio();
        // What the first frame shows goes to the graphics card now, mipmaps and all: made inside that frame, each
        // upload waited for the drawing already queued.
        _renderer!.UploadShown(world);

        if (Benchmark)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench memory_mb before_window={_memoryBeforeWindow / 1048576.0:0} window={windowed / 1048576.0:0} scene={Environment.WorkingSet / 1048576.0:0}"));
        OpenNetworkAsked();
        var code = Benchmark ? RunBenchmark(_options.BenchFrames!.Value)
            : Screenshot ? RunScreenshot(_options.ScreenshotPath!, _options.ScreenshotAfter)
            : RunPlay();
        _pacer.Finish();
        _recorder?.Stop();
        Task.WaitAll(_saving.ToArray(), TimeSpan.FromSeconds(5));
        // Watching only: the settings are the player's all the same.
        var saved = QuitNetworkBattle() ?? _session?.Quit() ?? _prefs.Save();
        // A game that has just ended is still being added to the history: give it a moment to land.
        _session?.Scene.Battlefield.GetComponent<战况记录>()?._历史?.Flush(TimeSpan.FromSeconds(2));
        if (_signals.Received is { } signal) DebugLog.Log(QuitLine(signal, saved, _prefs));
        return code;
    }

    /// <summary>What the log says of a quit by signal: only a save that was made is said to be.</summary>
    static string QuitLine(System.Runtime.InteropServices.PosixSignal signal, bool saved, PreferenceStore prefs) =>
        prefs.IsReadOnly ? $"{signal} received: the game quits without saving its settings, as another copy of Trelvik holds them."
        : prefs.Folder is null ? $"{signal} received: the game quits; its settings were kept in memory only, as there is no folder for them."
        : saved ? $"{signal} received: the settings are saved and the game quits."
        : $"{signal} received: the game quits; its settings could not be saved (said above).";

    /// <summary>
    /// A new run of the game on the menus (or straight into a random battle), recorded when recordings are kept,
    /// with the game-over panel's watch button leading to the battle just ended.
    /// </summary>
    GameSession NewSession(bool randomBattle)
    {
        var session = new GameSession(
            StartOptions(new SceneOptions
            {
                StartRandomBattle = randomBattle, Adverts = _options.Adverts, GameSpeed = _options.GameSpeed, HistoryFolder = _historyFolder,
                // `host` and `join` open on the lobby, a first run too: the tutorial waits for the next plain start.
                MenusEvenOnFirstRun = _options.Network is not null,
            }),
            _prefs, SystemClock.Instance, new SystemNetwork(), _audioBackend, _fonts, SystemUrlOpener.Instance, Seed(),
            SystemLocale.FromEnvironment());
        if (_net is not null && session.Scene.StartPanel.GetComponent<NetworkMenu>() is { } network) network.Play = _net;
        if (_keptFile is { } kept && session.Scene.StartPanel.GetComponent<StartsMenu>() is { } menu)
            menu.Offer(kept, () => _continueNext = true, () =>
            {
                _keeping.Wait();
                _keeper?.Discard();
                _keptFile = null;
            });
        return Adopt(session);
    }

    /// <summary>Makes <paramref name="session"/> the one played: the clipboard, the recorder, the watch button.</summary>
    GameSession Adopt(GameSession session, BattleResume? resumed = null)
    {
        session.World.Clipboard = new WindowClipboard();
        if (_options.RecordReplays)
        {
            _recorder = new BattleRecorder(session);
            if (resumed is not null) _recorder.Continue(resumed.Kept, resumed.Player.StartTime);
            _recorder.Recorded += Kept;
            _recorder.Recorded += file => _lastRecording = file;
            // The benchmark records as play does, to cost what play costs, and keeps nothing.
            if (!Benchmark && _replays is { } library)
                _recorder.Recorded += file => _saving.Add(Task.Run(() => library.Save(file, DateTime.Now)));
            if (session.Scene.GameOverPanel.GetComponent<游戏结束>() is { } gameOver)
                gameOver.观看回放 = () => _watchNext = _lastRecording;
        }
        return session;
    }

    /// <summary>Battles are kept as they go only in play: not in a screenshot run, the benchmark or a second copy.</summary>
    bool KeepsBattles => _keeper is not null && !Benchmark && !Screenshot;

    /// <summary>A battle's recording has ended: finished, it is no longer kept; unfinished (the game quits), it is.</summary>
    void Kept(ReplayFile file)
    {
        if (!KeepsBattles) return;
        _keeping.Wait();
        if (file.Finished)
        {
            _keeper!.Discard();
            return;
        }
        if (_keeper!.Write(file))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kept battle game_seconds={file.BattleSeconds:0.0} digest={file.FinalDigest:x16}"));
    }

    /// <summary>Every few seconds of play, the battle so far is kept, off the frame (a kill loses at most that much).</summary>
    void KeepAsItGoes()
    {
        if (!KeepsBattles || _recorder is not { Recording: true } recorder || !_keeping.IsCompleted) return;
        var now = Stopwatch.GetTimestamp();
        if (Stopwatch.GetElapsedTime(_lastKeep, now) < KeepEvery) return;
        _lastKeep = now;
        if (recorder.Snapshot() is not { } battle) return;
        var keeper = _keeper!;
        _keeping = Task.Run(() => keeper.Write(battle));
    }

    static readonly TimeSpan KeepEvery = TimeSpan.FromSeconds(3);

    /// <summary>
    /// A frame while a kept battle comes back: as many of its frames as fit in a share of the frame, then the battle
    /// drawn as it stands with the line that says how far it has come; once it stands where it was kept, it is played.
    /// </summary>
    void RunResume(BattleResume resume, Action? draw)
    {
        var started = Stopwatch.GetTimestamp();
        while (!resume.Advance(240) && Stopwatch.GetElapsedTime(started) < TimeSpan.FromMilliseconds(40)) { }
        if (draw is not null) draw();
        else Present(resume.Session.World, _box);
        _renderer!.BetweenFrames();
        if (!resume.Done) return;
        _resuming = null;
        if (!resume.SameAsKept)
        {
            DebugLog.Warn("The kept battle came back otherwise than it was kept; it is set aside and the menus open.");
            resume.Session.World.Clear();
            _keeper?.SetAside(DateTime.Now, "it played again otherwise");
            _keptFile = null;
            _session = NewSession(false);
            return;
        }
        resume.GoLive(_prefs, SystemClock.Instance, new SystemNetwork(), _audioBackend ?? new NullAudioBackend(), _options.Adverts);
        // Played on from here with the player's own store, it speaks as a new run would (until the player chooses,
        // the desktop's language, which that store holds).
        if (resume.Session.Scene.Battlefield.GetComponent<战况记录>() is { } story) story._历史 = _historyFolder is { } folder ? GameHistory.For(folder) : null;
        _keptFile = null;
        _session = Adopt(resume.Session, resume);
        _lastKeep = Stopwatch.GetTimestamp();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"continued battle game_seconds={resume.Player.BattleSeconds:0.0} digest={resume.Player.EndDigest:x16} resume_ms={Stopwatch.GetElapsedTime(_resumeStarted).TotalMilliseconds:0}"));
    }

    long _resumeStarted;

    /// <summary>A battle code asked for on the command line lays out its own counts (its seed is the session's).</summary>
    SceneOptions StartOptions(SceneOptions options) => _options.Start is { } code && options.StartRandomBattle
        ? options with { Factions = code.Factions, Neutrals = code.Neutrals, Obstacles = code.Obstacles }
        : options;

    /// <summary>Between two frames: opens the battle asked to be watched, or leaves the watching for the menus.</summary>
    void SwitchScreens()
    {
        if (_continueNext && _keptFile is { } kept && _resuming is null)
        {
            _continueNext = false;
            _resumeStarted = Stopwatch.GetTimestamp();
            _recorder?.Stop();
            _recorder = null;
            _session?.World.NotifyQuitting();
            _session?.World.Clear();
            _session = null;
            _resuming = new BattleResume(kept, _fonts);
        }
        else if (_watchNext is { } file)
        {
            _watchNext = null;
            // The battle's shared state is the one scene's: the run that ended makes way for the replay.
            _recorder?.Stop();
            _session?.World.NotifyQuitting();
            _session?.World.Clear();
            _session = null;
            _viewer = new ReplayViewer(file, _prefs, _fonts);
        }
        else if (_viewer is { LeaveRequested: true } viewer)
        {
            viewer.Player.Session.World.Clear();
            _viewer = null;
            _session = NewSession(false);
        }
    }

    /// <summary>The seed asked for; else the benchmark lays out the same battle every time, and play a new one each run.</summary>
    int Seed() => _options.Seed ?? (Benchmark ? 1 : Environment.TickCount);

    /// <summary>The machine's audio device, or silence when there is none (the backend says so once).</summary>
    IAudioBackend CreateAudio()
    {
        _audio = new RaylibAudioBackend();
        return _audio;
    }

    int RunPlay()
    {
        while (!Stopping && _session?.World.QuitRequested != true)
        {
            RunFrame(_pacer.FrameSeconds);
            KeepAsItGoes();
        }
        return 0;
    }

    int RunScreenshot(string path, float after)
    {
        var frames = Math.Max(1, (int)MathF.Round(after / FixedFrame));
        string? error = null;
        var taken = false;
        for (var i = 1; i <= frames && !Stopping; i++)
        {
            RunFrame(FixedFrame, i < frames ? null : () =>
            {
                var world = _viewer?.Player.Session.World ?? _session!.World;
                error = _capture.Write(_renderer!, world, path, _viewer?.Overlay);
                taken = true;
                Present(world, _box);
            });
        }
        if (!taken) error ??= $"Trelvik was stopped before the screenshot {SafeText.Of(Path.GetFullPath(path))} was taken.";
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        // The game time says what the speed did: 30 s at speed 2 is about 60 s of game.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshot {SafeText.Of(Path.GetFullPath(path))} game_seconds={(_viewer?.Player.Session.World ?? _session!.World).Time.Time:0.0}"));
        return 0;
    }

    int RunBenchmark(int frames)
    {
        var world = _session!.World;
        var stats = new FrameStats(frames);
        var minute = new FrameStats(3600);
        var clock = new Stopwatch();
        long peakSoldiers = 0, minuteSoldiers = 0;
        double worstMinuteP95 = 0;
        double? startupMs = null;
        var crowd = _options.Crowd is { } k ? new CrowdKeeper(_session.Scene, k) : null;
        for (var i = 0; i < frames && !Stopping; i++)
        {
            // The crowd is refilled outside the timed part: the frame pays for drawing and moving it, not for making it.
            crowd?.TopUp();
            clock.Restart();
            RunFrame(FixedFrame);
            var ms = clock.Elapsed.TotalMilliseconds;
            startupMs ??= StartupMilliseconds();
            stats.Add(ms);
            minute.Add(ms);
            if (i % 60 == 59)
            {
                // Counted outside the timed part of the frame.
                var soldiers = world.FindAllWithTag("xiaobing").Count;
                minuteSoldiers = Math.Max(minuteSoldiers, soldiers);
                peakSoldiers = Math.Max(peakSoldiers, soldiers);
            }
            if (minute.Count == 3600 || i == frames - 1)
            {
                var p95 = minute.Percentile(95);
                worstMinuteP95 = Math.Max(worstMinuteP95, p95);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"bench minute={i / 3600 + 1} frames={minute.Count} soldiers_peak={minuteSoldiers} sprites={_renderer!.SpritesDrawn} atlases_made={_renderer.Atlases.LoadsSoFar} draw_ms={_drawMs / Math.Max(1, minute.Count):0.00} present_ms={(_pacer.ShowingSeconds * 1000 - _showingMsBefore) / Math.Max(1, minute.Count):0.00} shown_late={_pacer.ShownLate} p50_ms={minute.Percentile(50):0.00} p95_ms={p95:0.00} p99_ms={minute.Percentile(99):0.00}"));
                minute = new FrameStats(3600);
                minuteSoldiers = 0;
                _drawMs = 0;
                _showingMsBefore = _pacer.ShowingSeconds * 1000;
            }
        }
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench peak_soldiers={peakSoldiers} worst_minute_p95_ms={worstMinuteP95:0.00} window={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} managed_mb={GC.GetTotalMemory(false) / (1024.0 * 1024.0):0} gc0={GC.CollectionCount(0)} gc1={GC.CollectionCount(1)} gc2={GC.CollectionCount(2)}"));
        Console.WriteLine(stats.Summary(self.PeakWorkingSet64 / (1024.0 * 1024.0), startupMs, _options.Crowd));
        return 0;
    }

    /// <summary>Milliseconds from the start of this process until now.</summary>
    static double StartupMilliseconds()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// One window frame: this frame's pointer and keys into the world, then a world frame of <paramref name="dt"/>
    /// seconds drawn by <paramref name="draw"/>, or by <see cref="Present"/> when none is given.
    /// </summary>
    // A seek in the replay viewer plays this long a slice in each window frame, so the window keeps answering.
    static readonly TimeSpan SeekSlice = TimeSpan.FromMilliseconds(25);
    long _seekFrom;
    Func<bool>? _seekTimeLeft;

    void RunFrame(float dt, Action? draw = null)
    {
        if (_framesRun++ == 1)
        {
            KeepFirstAtlases();
            CollectSoundGarbage();
        }
        _box = CurrentLetterbox();
        if (_resuming is { } resume)
        {
            RunResume(resume, draw);
            return;
        }
        if (_viewer is { } viewer)
        {
            // The battle takes nothing from the devices: the bar above it does.
            FeedInput(viewer.Overlay, _box);
            _seekFrom = Stopwatch.GetTimestamp();
            viewer.Frame(dt, _seekTimeLeft ??= () => Stopwatch.GetElapsedTime(_seekFrom) < SeekSlice);
            if (draw is not null) draw();
            else Present(viewer.Player.Session.World, _box);
            _renderer!.BetweenFrames();
            SwitchScreens();
            return;
        }
        if (NetworkFrame(dt, draw)) return;
        FeedInput(_session!.World, _box);
        // The plain drawing is made once (it captures no local): a delegate made in the loop would be garbage every frame.
        _session.Frame(dt, draw ?? (_present ??= () => Present(_session!.World, _box)));
        _renderer!.BetweenFrames();
        SwitchScreens();
    }

    static Letterbox CurrentLetterbox() => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The pointer and keys of this frame into the world, in virtual-screen coordinates.</summary>
    static void FeedInput(World world, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        if (ButtonEvents.Installed)
        {
            // Every change since the last frame, where it happened, even a tap that began and ended in between.
            while (ButtonEvents.Next(out var down, out var at)) world.Pointer.Set(box.WindowToScreen(at), down);
            world.Pointer.Move(box.WindowToScreen(mouse));
        }
        else
        {
            world.Pointer.Set(box.WindowToScreen(mouse), Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        // Outside the window raylib keeps the last place the pointer had inside it, at the edge it left by.
        if (!Raylib.IsCursorOnScreen()) world.Pointer.Leave();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) world.Keyboard.Type(char.ConvertFromUtf32(c));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) world.Pointer.AddWheel(wheel);
        // A modifier pressed in this frame counts for the keys after it even when it was let go before the frame
        // looked (a quick Ctrl+V, or a tool that types it, presses and lets go of both between two frames).
        bool controlSeen = false, shiftSeen = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (KeyNames.Of((KeyboardKey)key) is { } name) world.Keyboard.Press(name);
            controlSeen |= key is (int)KeyboardKey.LeftControl or (int)KeyboardKey.RightControl;
            shiftSeen |= key is (int)KeyboardKey.LeftShift or (int)KeyboardKey.RightShift;
            var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            var control = controlSeen || Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            var shift = shiftSeen || Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            // A paste arrives as typed text; the keyboard keeps at most a frame's worth of it.
            if ((control && key == (int)KeyboardKey.V) || (shift && key == (int)KeyboardKey.Insert))
                world.Keyboard.Type(WindowClipboard.Text());
            if (key == (int)KeyboardKey.F11 || (alt && key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter))
                Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Draws the frame to the window: the virtual screen scaled to fit, black bars around it.</summary>
    void Present(World world, Letterbox box)
    {
        var t0 = Stopwatch.GetTimestamp();
        // The window's own pixels, unless the system scales the window (then no backdrop picture is kept).
        var same = Raylib.GetRenderWidth() == box.WindowWidth && Raylib.GetRenderHeight() == box.WindowHeight;
        var target = DrawTarget.Of(same ? box.WindowWidth : 0, same ? box.WindowHeight : 0, box.Offset, box.Scale, _renderer!.Background);
        try
        {
            _renderer.Prepare(world, target);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DrawFailed(e);
        }
        // The frame before, if it is still being drawn, is shown before this one is begun.
        var t1 = Stopwatch.GetTimestamp();
        _pacer.BeforeDrawing();
        var t2 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_renderer.Background);
        var (x, y, w, h) = box.Viewport;
        Raylib.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
        Raylib.BeginMode2D(target.Camera);
        try
        {
            _renderer.Draw(world, box.Scale);
            if (_viewer is { } viewer) _renderer.Draw(viewer.Overlay, box.Scale);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Raylib.EndBlendMode();
            DrawFailed(e);
        }
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
        DrawBars(box);
        _drawMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds + Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        _pacer.EndFrame();
    }

    /// <summary>A picture or text the renderer cannot draw costs that frame's picture, never the game; said once.</summary>
    void DrawFailed(Exception e)
    {
        if (_drawFailures++ == 0) DebugLog.Error($"Drawing failed: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Black bars where the window is wider or taller than the virtual screen's shape.</summary>
    static void DrawBars(Letterbox box)
    {
        var (x, y, w, h) = box.Viewport;
        var black = Raylib_cs.Color.Black;
        if (y > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, box.WindowWidth, y), black);
            Raylib.DrawRectangleRec(new Rectangle(0, y + h, box.WindowWidth, box.WindowHeight - y - h), black);
        }
        if (x > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, x, box.WindowHeight), black);
            Raylib.DrawRectangleRec(new Rectangle(x + w, 0, box.WindowWidth - x - w, box.WindowHeight), black);
        }
    }

    /// <summary>The window's icon: the player's bun.</summary>
    static void SetIcon()
    {
        var sprite = GameArt.TowerLooks[0];
        var pixels = (byte[])sprite.Pixels.Clone();
        // The picture is drawn white and tinted by faction at run time; the icon takes the player's green.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(pixels[i] * 0.35f);
            pixels[i + 1] = (byte)(pixels[i + 1] * 0.8f);
            pixels[i + 2] = (byte)(pixels[i + 2] * 0.35f);
        }
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    public void Dispose()
    {
        _net?.Dispose();
        _net = null;
        _capture.Dispose();
        _renderer?.Dispose();
        _renderer = null;
        _audio?.Dispose();
        _audio = null;
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
