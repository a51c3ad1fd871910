using System.Diagnostics;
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
internal sealed unsafe class GameWindow : IDisposable
{
    const float FixedFrame = 1f / 60f;

    readonly LaunchOptions _options;
    readonly GameFonts _fonts;
    readonly PreferenceStore _prefs;
    SceneRenderer? _renderer;
    GameSession? _session;
    readonly ScreenCapture _capture = new();
    bool _windowOpen;
    RaylibAudioBackend? _audio;

    GameWindow(LaunchOptions options, GameFonts fonts, PreferenceStore prefs)
    {
        _options = options;
        _fonts = fonts;
        _prefs = prefs;
    }

    /// <summary>Runs the window to the end; returns the process exit code.</summary>
    public static int Run(LaunchOptions options)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        GameFonts fonts;
        try
        {
            fonts = GameFonts.Load();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Trelvik cannot read its fonts: {e.Message} Reinstall the game, or run tools/make_fonts.py in a source tree.");
            return 1;
        }
        var folder = Path.GetFullPath(options.ConfigDir ?? PreferenceStore.DefaultFolder());
        var prefs = PreferenceStore.Open(folder);
        if (prefs.Problem is { } problem) Console.Error.WriteLine($"Trelvik: {problem}");

        using var window = new GameWindow(options, fonts, prefs);
        return window.Main();
    }

    bool Benchmark => _options.BenchFrames is not null;
    bool Screenshot => _options.ScreenshotPath is not null;

    int Main()
    {
        // The benchmark lays out the same battle every time unless asked for another.
        if (_options.Seed is { } seed) GameRandom.Seed(seed);
        else if (Benchmark) GameRandom.Seed(1);

        // The pictures are drawn on the other cores while the window opens; a picture asked for before its drawing is
        // done waits for it, so nothing is drawn twice.
        _ = Task.Run(GameArt.WarmUp);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!Benchmark && !Screenshot) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Trelvik");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.CouldNotOpen(Environment.GetEnvironmentVariable));
            return 1;
        }
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(LaunchOptions.MinSide, LaunchOptions.MinSide * 9 / 16);
        SetIcon();
        Raylib.SetTargetFPS(Benchmark || Screenshot ? 0 : 60);

        _renderer = new SceneRenderer(_fonts);
        _session = new GameSession(
            new SceneOptions { StartRandomBattle = LaunchOptions.OpenOnRandomBattle || _options.RandomBattle || Benchmark, Adverts = _options.Adverts },
            _prefs, SystemClock.Instance, new SystemNetwork(), CreateAudio(), _fonts);

        var code = Benchmark ? RunBenchmark(_options.BenchFrames!.Value)
            : Screenshot ? RunScreenshot(_options.ScreenshotPath!, _options.ScreenshotAfter)
            : RunPlay();
        if (!_prefs.Save() && _prefs.Problem is { } p) Console.Error.WriteLine($"Trelvik: {p}");
        return code;
    }

    /// <summary>The machine's audio device, or silence when there is none (the backend says so once).</summary>
    IAudioBackend CreateAudio()
    {
        // The benchmark measures drawing and the battle, not the mixer.
        if (Benchmark) return new NullAudioBackend();
        _audio = new RaylibAudioBackend();
        return _audio;
    }

    int RunPlay()
    {
        var world = _session!.World;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            var box = CurrentLetterbox();
            FeedInput(world, box);
            _session.Frame(Raylib.GetFrameTime(), () => Present(world, box));
            _renderer!.BetweenFrames();
        }
        return 0;
    }

    int RunScreenshot(string path, float after)
    {
        var world = _session!.World;
        var frames = Math.Max(1, (int)MathF.Round(after / FixedFrame));
        string? error = null;
        for (var i = 1; i <= frames && !Raylib.WindowShouldClose(); i++)
        {
            var box = CurrentLetterbox();
            FeedInput(world, box);
            var last = i == frames;
            _session.Frame(FixedFrame, () =>
            {
                if (last) error = _capture.Write(_renderer!, world, path);
                Present(world, box);
            });
            _renderer!.BetweenFrames();
        }
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        Console.WriteLine($"screenshot {Path.GetFullPath(path)}");
        return 0;
    }

    int RunBenchmark(int frames)
    {
        var world = _session!.World;
        var stats = new FrameStats(frames);
        var clock = new Stopwatch();
        long peakSoldiers = 0;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var box = CurrentLetterbox();
            clock.Restart();
            FeedInput(world, box);
            _session.Frame(FixedFrame, () => Present(world, box));
            _renderer!.BetweenFrames();
            stats.Add(clock.Elapsed.TotalMilliseconds);
            if (i % 600 == 599)
            {
                var soldiers = world.FindAllWithTag("xiaobing").Count;
                peakSoldiers = Math.Max(peakSoldiers, soldiers);
                Console.WriteLine($"bench t={(i + 1) / 60}s soldiers={soldiers} sprites={_renderer.SpritesDrawn} p95_ms={stats.Percentile(95):0.00}");
            }
        }
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"bench peak_soldiers={peakSoldiers} window={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        Console.WriteLine(stats.Summary(self.PeakWorkingSet64 / (1024.0 * 1024.0)));
        return 0;
    }

    static Letterbox CurrentLetterbox() => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The pointer and keys of this frame into the world, in virtual-screen coordinates.</summary>
    static void FeedInput(World world, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        world.Pointer.Set(box.WindowToScreen(mouse), Raylib.IsMouseButtonDown(MouseButton.Left));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) world.Pointer.AddWheel(wheel);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            world.Pointer.PressKey(key);
            var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (key == (int)KeyboardKey.F11 || (alt && key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter))
                Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Draws the frame to the window: the virtual screen scaled to fit, black bars around it.</summary>
    void Present(World world, Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var (x, y, w, h) = box.Viewport;
        Raylib.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
        Raylib.BeginMode2D(new Camera2D { Offset = box.Offset, Target = Vector2.Zero, Rotation = 0, Zoom = box.Scale });
        _renderer!.Draw(world, box.Scale);
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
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
