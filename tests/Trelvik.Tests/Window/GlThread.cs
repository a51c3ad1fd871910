using System.Collections.Concurrent;
using Raylib_cs;
using Trelvik.Hosting;
using Trelvik.Rendering;
using Trelvik.Text;

namespace Trelvik.Tests.Window;

/// <summary>
/// One hidden window for the window tests, and the one thread its graphics context lives on: raylib's calls only
/// work from the thread that opened the window, and tests run on whichever thread the runner picks.
/// </summary>
public sealed class GlThread : IDisposable
{
    readonly BlockingCollection<Action> _work = new();
    readonly Thread _thread;
    string? _failure;

    public GlThread()
    {
        var ready = new ManualResetEventSlim();
        _thread = new Thread(() =>
        {
            if (DisplayCheck.Problem() is { } problem) _failure = problem;
            else
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(320, 180, "Trelvik tests");
                if (!Raylib.IsWindowReady()) _failure = "The test window could not be opened.";
            }
            ready.Set();
            if (_failure is not null) return;
            foreach (var job in _work.GetConsumingEnumerable()) job();
            Renderer?.Dispose();
            Capture?.Dispose();
            Raylib.CloseWindow();
        })
        { IsBackground = true, Name = "gl" };
        _thread.Start();
        ready.Wait();
        if (_failure is null)
        {
            Fonts = GameFonts.Load();
            Run(() =>
            {
                Renderer = new SceneRenderer(Fonts);
                Capture = new ScreenCapture();
            });
        }
    }

    public GameFonts Fonts { get; private set; } = null!;

    internal SceneRenderer Renderer { get; private set; } = null!;

    internal ScreenCapture Capture { get; private set; } = null!;

    /// <summary>Runs work on the window's thread and waits for it; failures surface in the calling test.</summary>
    public T Run<T>(Func<T> work)
    {
        if (_failure is not null) throw new InvalidOperationException($"Window tests need a display ({_failure}).");
        // Completed on the window's thread, awaited here; nothing is left for the window's thread to touch afterwards.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action work) => Run(() =>
    {
        work();
        return 0;
    });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<GlThread>;

/// <summary>Textures read back from the graphics card, for tests on the window's thread.</summary>
internal static unsafe class GpuTextures
{
    /// <summary>Whether two textures hold the same bytes (as large as the second, in its format).</summary>
    public static bool SamePixels(Texture2D a, Texture2D b)
    {
        var (ia, ib) = (Raylib.LoadImageFromTexture(a), Raylib.LoadImageFromTexture(b));
        try
        {
            var bytes = Raylib.GetPixelDataSize(ib.Width, ib.Height, ib.Format);
            return new ReadOnlySpan<byte>(ia.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(ib.Data, bytes));
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
