using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Adverts;

/// <summary>
/// Our own small advertising service, standing where an advert network's client would. It starts, loads and shows
/// a rewarded video (a full-screen panel of our own art with a countdown and a skip button) and a small house
/// banner. Every listener callback is delivered from this component's per-frame update, so callers always hear
/// back on the game's main thread, never inside the call that asked. Its settings can make it fail to start or
/// fail every load, so that every failure path of the game can be seen.
/// Every answer is told to <see cref="Answered"/> as it is delivered, so that a recording of the battle keeps it;
/// with <see cref="AdvertSettings.Replayed"/> the service decides nothing itself and delivers only the answers it is
/// fed (<see cref="Feed"/>), at the frames and slices they came in.
/// </summary>
public sealed class AdService : Component
{
    /// <summary>The rewarded placement and the banner placement (and their names in a build for the other phone system).</summary>
    public const string RewardedPlacement = "jiangli";
    public const string BannerPlacement = "hengfu";
    public const string RewardedPlacementIos = "Rewarded_iOS";
    public const string BannerPlacementIos = "IOShengfu";

    enum StartState { None, Starting, Started, Failed }

    readonly List<(double Due, Action Call)> _pending = new();
    readonly List<Action> _due = new();
    // Answers fed by a replay, with the slice of the frame they came in.
    readonly List<(long Frame, int Slice, AdEvent Answer)> _fed = new();
    // Who asked last, for the answers a replay feeds.
    IAdInitListener? _initAsked;
    IAdLoadListener? _loadAsked;
    IAdShowListener? _showAsked;
    Action? _bannerLoadedAsked, _bannerShownAsked;
    Action<string>? _bannerErrorAsked;
    readonly HashSet<string> _loaded = new();
    StartState _start;
    bool _bannerLoaded;
    string? _showing;
    IAdShowListener? _showListener;
    float _remaining;
    float _savedTimeScale = 1;
    bool _testMode;

    Node _video = null!;
    UiText _countdown = null!;
    UiText _skipLabel = null!;
    UiText _tag = null!;
    UiImage _progress = null!;
    int _shownSeconds = -1;
    Node _banner = null!;
    Node _bannerCanvas = null!;

    /// <summary>The banner's canvas is drawn before the game's own (sort order 0); the video's after it.</summary>
    public const int BannerSortOrder = -1;
    Action? _bannerClick;

    /// <summary>The service of the running scene, or null.</summary>
    // The scene has one; it is kept by the session when it wakes, since a walk of the scene passed every soldier of a
    // crowd first (about 9 ms when the banner came in the middle of a clash). One not woken yet, or not shown, is
    // looked for as before.
    public static AdService? Of(World world) =>
        world.Game is SessionState { Adverts: { } kept } && kept.Exists() && kept.Node.ActiveInHierarchy ? kept
        : world.FindFirst<AdService>();

    public AdvertSettings Settings { get; set; } = new();

    /// <summary>Told every answer as it is delivered to the game, before the listener hears it.</summary>
    public event Action<AdEvent>? Answered;

    bool Replayed => Settings.Replayed;

    /// <summary>True once a start has completed.</summary>
    public bool IsInitialized => _start == StartState.Started;

    /// <summary>Adverts can run on this machine.</summary>
    public bool IsSupported => true;

    /// <summary>The placement whose video is on screen, or null.</summary>
    public string? Showing => _showing;

    /// <summary>Seconds of the video still to run.</summary>
    public float Remaining => _remaining;

    public bool BannerVisible => _banner.ActiveSelf;

    /// <summary>The video's skip button stands in the bottom-right corner, this far from both edges, at this size.</summary>
    public const float SkipMargin = 40, SkipWidth = 220, SkipHeight = 84;

    /// <summary>The full-screen video panel and the banner, for tests and the window's checks.</summary>
    public Node VideoPanel => _video;
    public Node Banner => _banner;
    public UiButton SkipButton => _video.Find("跳过")!.GetComponent<UiButton>()!;

    protected override void Awake()
    {
        if (!World.Session().Adverts.Exists()) World.Session().Adverts = this;
        BuildPanels();
    }

    protected override void OnDestroy()
    {
        if (World.Game is SessionState state && state.Adverts == this) state.Adverts = null;
        if (_bannerCanvas.Exists()) World.Destroy(_bannerCanvas);
    }

    // ---------------------------------------------------------------- start

    /// <summary>Starts the service; the listener later hears exactly one of complete or failed. A second call while
    /// starting or started does nothing.</summary>
    public void Initialize(string? gameId, bool testMode, IAdInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_start is StartState.Starting or StartState.Started) return;
        gameId ??= "";
        _initAsked = listener;
        if (!IsValidId(gameId))
        {
            _start = StartState.Failed;
            Later(0, () => Deliver(new AdEvent(AdAnswer.InitFailed, "", (byte)AdInitError.InvalidArgument, $"the game identifier \"{Printable(gameId)}\" is not valid (letters, digits, '-', '_' and '.', at most 64)"), listener));
            return;
        }
        _start = StartState.Starting;
        Later(Settings.ResponseSeconds, () =>
        {
            if (Settings.FailInit)
            {
                Deliver(new AdEvent(AdAnswer.InitFailed, "", (byte)AdInitError.InternalError, "the service refused to start (ads-fail-init setting)"), listener);
                return;
            }
            DebugLog.Log($"Advert service started ({(gameId.Length == 0 ? "no game identifier" : "game " + SafeText.Of(gameId))}, test mode {(testMode ? "on" : "off")}).");
            Deliver(new AdEvent(AdAnswer.InitComplete, "", (byte)(testMode ? 1 : 0)), listener);
        });
    }

    /// <summary>A game identifier the service accepts: letters, digits, '-', '_' and '.', at most 64 (empty: none).</summary>
    public static bool IsValidGameId(string id) => IsValidId(id);

    static bool IsValidId(string id)
    {
        if (id.Length > 64) return false;
        foreach (var ch in id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.')) return false;
        return true;
    }

    static string Printable(string s) => SafeText.Of(s, 64);

    static bool IsRewarded(string p) => p is RewardedPlacement or RewardedPlacementIos;

    static bool IsBanner(string p) => p is BannerPlacement or BannerPlacementIos;

    // ---------------------------------------------------------------- rewarded video

    /// <summary>Loads a rewarded placement; the listener later hears loaded or failed.</summary>
    public void Load(string placement, IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        placement ??= "";
        _loadAsked = listener;
        if (!IsInitialized)
        {
            Later(0, () => Deliver(new AdEvent(AdAnswer.LoadFailed, placement, (byte)AdLoadError.NotInitialized, "the service has not started"), listener));
            return;
        }
        if (!IsRewarded(placement))
        {
            Later(0, () => Deliver(new AdEvent(AdAnswer.LoadFailed, placement, (byte)AdLoadError.InvalidArgument, $"no rewarded placement \"{Printable(placement)}\""), listener));
            return;
        }
        Later(Settings.ResponseSeconds, () => Deliver(Settings.FailLoad
            ? new AdEvent(AdAnswer.LoadFailed, placement, (byte)AdLoadError.NoFill, "no advert to load (ads-fail-load setting)")
            : new AdEvent(AdAnswer.Loaded, placement), listener));
    }

    /// <summary>Plays a loaded placement full screen; the game stands still while it runs. The listener hears the
    /// start, clicks on the picture, and the end: completed when the countdown ran out, skipped when the skip
    /// button was pressed first.</summary>
    public void Show(string placement, IAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        placement ??= "";
        _showAsked = listener;
        AdShowError? error = !IsInitialized ? AdShowError.NotInitialized
            : _showing is not null ? AdShowError.AlreadyShowing
            : !_loaded.Contains(placement) ? AdShowError.NotReady
            : null;
        if (error is { } e)
        {
            Later(0, () => Deliver(new AdEvent(AdAnswer.ShowFailure, placement, (byte)e, e switch
            {
                AdShowError.NotInitialized => "the service has not started",
                AdShowError.AlreadyShowing => "another advert is on screen",
                _ => $"\"{Printable(placement)}\" is not loaded",
            }), listener));
            return;
        }
        _loaded.Remove(placement);
        _showing = placement;
        _showListener = listener;
        _remaining = MathF.Max(Settings.VideoSeconds, 0.1f);
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        // The video's own texts speak the language chosen by the time it plays.
        _skipLabel.Text = 语言.取(World.Prefs, 词条.跳过);
        _tag.Text = 语言.取(World.Prefs, _testMode ? 词条.测试广告标记 : 词条.广告标记);
        UpdateCountdown();
        _video.SetActive(true);
        _video.SetAsLastSibling();
        Later(0, () => Deliver(new AdEvent(AdAnswer.ShowStart, placement), listener));
    }

    /// <summary>Ends the video on screen as if skipped (the skip button).</summary>
    public void Skip() => EndVideo(AdShowCompletion.Skipped);

    /// <summary>
    /// Real seconds for which a video that ran out still takes the presses on its screen: the player who was reaching
    /// for its skip button, on a picture a frame or two behind, must not press what lay under it (the skin button).
    /// </summary>
    public const float EndShieldSeconds = 0.5f;

    void EndVideo(AdShowCompletion state)
    {
        if (_showing is not { } placement || _showListener is not { } listener) return;
        _showing = null;
        _showListener = null;
        // Skipped, the player closed it; run out, it vanished on its own.
        if (state != AdShowCompletion.Skipped && _video.Rect is { } r)
        {
            var (min, size) = r.ScreenRect;
            World.Ui.Shield(min, size, EndShieldSeconds);
        }
        _video.SetActive(false);
        Time.TimeScale = _savedTimeScale;
        Later(0, () => Deliver(new AdEvent(AdAnswer.ShowComplete, placement, (byte)state), listener));
    }

    void UpdateCountdown()
    {
        var seconds = (int)MathF.Ceiling(_remaining);
        if (seconds != _shownSeconds || _countdown.Text.Length == 0)
        {
            _shownSeconds = seconds;
            _countdown.Text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var total = MathF.Max(Settings.VideoSeconds, 0.1f);
        _progress.FillAmount = Math.Clamp(1 - _remaining / total, 0, 1);
    }

    // ---------------------------------------------------------------- banner

    public void SetBannerPosition(BannerPosition position)
    {
        var (anchor, offset) = position switch
        {
            BannerPosition.TopCenter => (new Vector2(0.5f, 1), new Vector2(0, -8)),
            BannerPosition.TopRight => (new Vector2(1, 1), new Vector2(-8, -8)),
            BannerPosition.BottomLeft => (new Vector2(0, 0), new Vector2(8, 8)),
            BannerPosition.BottomCenter => (new Vector2(0.5f, 0), new Vector2(0, 8)),
            BannerPosition.BottomRight => (new Vector2(1, 0), new Vector2(-8, 8)),
            BannerPosition.Center => (new Vector2(0.5f, 0.5f), Vector2.Zero),
            _ => (new Vector2(0, 1), new Vector2(8, -8)),
        };
        var r = _banner.Rect!;
        r.Anchor(anchor);
        r.Pivot = anchor;
        r.AnchoredPosition = offset;
    }

    /// <summary>Loads the banner; one of the two callbacks follows.</summary>
    public void LoadBanner(string placement, Action onLoaded, Action<string> onError)
    {
        placement ??= "";
        _bannerLoadedAsked = onLoaded;
        _bannerErrorAsked = onError;
        Later(IsInitialized && IsBanner(placement) && !Settings.FailLoad ? Settings.ResponseSeconds : 0, () =>
        {
            var error = !IsInitialized ? "the service has not started"
                : !IsBanner(placement) ? $"no banner placement \"{Printable(placement)}\""
                : Settings.FailLoad ? "no banner to load (ads-fail-load setting)"
                : null;
            Deliver(error is null ? new AdEvent(AdAnswer.BannerLoaded, placement) : new AdEvent(AdAnswer.BannerFailed, placement, 0, error), error is null ? onLoaded : onError);
        });
    }

    /// <summary>Shows the loaded banner; clicks on it are reported until it is hidden.</summary>
    public void ShowBanner(string placement, Action? onClick, Action? onHidden, Action? onShown)
    {
        if (!_bannerLoaded || !IsBanner(placement ?? "")) return;
        _bannerClick = onClick;
        _bannerHidden = onHidden;
        _bannerShownAsked = onShown;
        _banner.SetActive(true);
        if (onShown is not null) Later(0, () => Deliver(new AdEvent(AdAnswer.BannerShown, placement!), onShown));
    }

    Action? _bannerHidden;

    /// <summary>Hides the banner; with <paramref name="destroy"/> it must be loaded again before it can show.</summary>
    public void HideBanner(bool destroy = false)
    {
        if (!_banner.ActiveSelf) return;
        _banner.SetActive(false);
        if (destroy) _bannerLoaded = false;
        if (_bannerHidden is { } h) Later(0, () => Deliver(new AdEvent(AdAnswer.BannerHidden), h));
    }

    // ---------------------------------------------------------------- the frame loop

    // A replayed service answers nothing of its own: what it heard comes from the recording.
    void Later(float seconds, Action call)
    {
        if (!Replayed) _pending.Add((Time.UnscaledTime + Math.Max(0, seconds), call));
    }

    /// <summary>
    /// Hands the game an answer: the service's own state first (started, loaded, the video ended), then the listener.
    /// <paramref name="to"/> is the listener that asked; a replay passes the one that asked last, or else the
    /// scene's own (a request made before the recorded battle began has no caller in the replay).
    /// </summary>
    void Deliver(AdEvent e, object? to)
    {
        Answered?.Invoke(e);
        var p = e.Placement;
        switch (e.Kind)
        {
            case AdAnswer.InitComplete:
                _start = StartState.Started;
                _testMode = e.Code != 0;
                (to as IAdInitListener)?.OnInitializationComplete();
                break;
            case AdAnswer.InitFailed:
                _start = StartState.Failed;
                (to as IAdInitListener)?.OnInitializationFailed((AdInitError)e.Code, e.Message);
                break;
            case AdAnswer.Loaded:
                _loaded.Add(p);
                (to as IAdLoadListener)?.OnAdLoaded(p);
                break;
            case AdAnswer.LoadFailed: (to as IAdLoadListener)?.OnAdFailedToLoad(p, (AdLoadError)e.Code, e.Message); break;
            case AdAnswer.ShowFailure: (to as IAdShowListener)?.OnAdShowFailure(p, (AdShowError)e.Code, e.Message); break;
            case AdAnswer.ShowStart: (to as IAdShowListener)?.OnAdShowStart(p); break;
            case AdAnswer.ShowClick: (to as IAdShowListener)?.OnAdShowClick(p); break;
            case AdAnswer.ShowComplete: (to as IAdShowListener)?.OnAdShowComplete(p, (AdShowCompletion)e.Code); break;
            case AdAnswer.VideoEnded: EndVideo((AdShowCompletion)e.Code); break;
            case AdAnswer.BannerLoaded:
                _bannerLoaded = true;
                (to as Action)?.Invoke();
                break;
            case AdAnswer.BannerFailed: (to as Action<string>)?.Invoke(e.Message); break;
            case AdAnswer.BannerShown or AdAnswer.BannerHidden or AdAnswer.BannerClick: (to as Action)?.Invoke(); break;
        }
    }

    /// <summary>A replayed service, between two frames: an answer recorded in the next frame, at the slice of the frame it came in.</summary>
    public void Feed(AdEvent answer, int slice) => _fed.Add((Time.FrameCount + 1, slice, answer));

    object? AskedBy(AdAnswer kind) => kind switch
    {
        AdAnswer.InitComplete or AdAnswer.InitFailed => _initAsked ?? (object?)World.FindFirst<AdsStar>(),
        AdAnswer.Loaded or AdAnswer.LoadFailed => _loadAsked ?? (object?)World.FindFirst<AdsRewarded>(),
        AdAnswer.ShowFailure or AdAnswer.ShowStart or AdAnswer.ShowClick or AdAnswer.ShowComplete => _showAsked ?? (object?)World.FindFirst<AdsRewarded>(),
        AdAnswer.BannerLoaded => _bannerLoadedAsked,
        AdAnswer.BannerFailed => _bannerErrorAsked,
        AdAnswer.BannerShown => _bannerShownAsked,
        AdAnswer.BannerHidden => _bannerHidden,
        AdAnswer.BannerClick => _bannerClick,
        _ => null,
    };

    /// <summary>The service's part of the advert state a battle begins in.</summary>
    public AdvertState CaptureState() => new()
    {
        Service = (byte)_start,
        TestMode = _testMode,
        BannerLoaded = _bannerLoaded,
        BannerShown = _banner.ActiveSelf,
        VideoSeconds = Settings.VideoSeconds,
        Loaded = _loaded.Order(StringComparer.Ordinal).ToArray(),
    };

    /// <summary>A replayed service takes up the state the recorded battle began in.</summary>
    public void RestoreState(AdvertState state)
    {
        _start = (StartState)Math.Min(state.Service, (byte)StartState.Failed);
        _testMode = state.TestMode;
        // The countdown of a replayed video shows the length the recorded one had (the recording ends it).
        Settings = Settings with { VideoSeconds = state.VideoSeconds };
        _bannerLoaded = state.BannerLoaded;
        _banner.SetActive(state.BannerShown);
        _loaded.Clear();
        foreach (var p in state.Loaded) _loaded.Add(p);
    }

    protected override void Update()
    {
        if (_showing is not null)
        {
            _remaining -= Time.UnscaledDeltaTime;
            // A replayed video ends when the recording says it did; its countdown only shows.
            if (_remaining <= 0 && !Replayed)
            {
                _remaining = 0;
                Deliver(new AdEvent(AdAnswer.VideoEnded, _showing, (byte)AdShowCompletion.Completed), null);
            }
            else
            {
                _remaining = MathF.Max(_remaining, 0);
                UpdateCountdown();
            }
        }
        if (_fed.Count > 0) DeliverFed();
        if (_pending.Count == 0) return;
        var now = Time.UnscaledTime + 1e-9;
        _due.Clear();
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > now) continue;
            _due.Add(_pending[i].Call);
            _pending.RemoveAt(i--);
        }
        foreach (var call in _due)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                // A listener's fault must not stop the other callbacks of this frame.
                DebugLog.Error("Advert callback failed: " + e);
            }
        }
    }

    void DeliverFed()
    {
        // Those of this slice (or of a slice this frame no longer runs), in the order they came in; nothing they call
        // feeds more (a replay feeds between frames).
        var due = 0;
        while (due < _fed.Count && !(_fed[due].Frame == Time.FrameCount && _fed[due].Slice > Time.Slice)) due++;
        for (var i = 0; i < due; i++)
        {
            var answer = _fed[i].Answer;
            try
            {
                Deliver(answer, AskedBy(answer.Kind));
            }
            catch (Exception e)
            {
                DebugLog.Error("Advert callback failed: " + e);
            }
        }
        _fed.RemoveRange(0, due);
    }

    // ---------------------------------------------------------------- panels

    void BuildPanels()
    {
        var w = World;
        _video = SceneBuilder.CreateUi(w, "激励视频", Node);
        SceneBuilder.Stretch(_video.Rect!);
        var backdrop = _video.AddComponent<UiImage>();
        backdrop.Color = GameSkin.AdvertBackdrop; // catches every press: nothing behind the video reacts

        var art = SceneBuilder.CreateUi(w, "画面", _video);
        SceneBuilder.PlaceCentred(art, new Vector2(0, 10), new Vector2(1280, 720));
        var artImage = art.AddComponent<UiImage>();
        artImage.Sprite = GameArt.AdvertArt;
        artImage.PreserveAspect = true;
        art.AddComponent<UiButton>().Click += () =>
        {
            if (_showing is { } p && _showListener is { } l) Later(0, () => Deliver(new AdEvent(AdAnswer.ShowClick, p), l));
        };

        // A progress bar under the picture: the still plays as a video that runs out.
        var track = SceneBuilder.CreateUi(w, "进度", _video);
        SceneBuilder.PlaceCentred(track, new Vector2(0, -372), new Vector2(1280, 10));
        var trackImage = track.AddComponent<UiImage>();
        trackImage.Color = GameSkin.AdvertProgressTrack;
        var bar = SceneBuilder.CreateUi(w, "条", track);
        SceneBuilder.Stretch(bar.Rect!);
        _progress = bar.AddComponent<UiImage>();
        _progress.Color = GameSkin.AdvertProgress;
        _progress.FillAmount = 0;

        var tagNode = SceneBuilder.CreateUi(w, "标记", _video);
        SceneBuilder.Place(tagNode, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -30), new Vector2(600, 60));
        _tag = tagNode.AddComponent<UiText>();
        _tag.FontSize = 34;
        _tag.Alignment = TextAlign.MiddleLeft;
        _tag.Color = GameSkin.AdvertTag;
        _tag.Text = 语言.取(World.Prefs, 词条.广告标记);

        var ring = SceneBuilder.CreateUi(w, "倒计时", _video);
        SceneBuilder.Place(ring, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -30), new Vector2(96, 96));
        var ringImage = ring.AddComponent<UiImage>();
        ringImage.Color = GameSkin.AdvertRing;
        ringImage.CornerRadius = 48;
        ringImage.OutlineColor = GameSkin.AdvertRingEdge;
        ringImage.OutlineWidth = 4;
        var countNode = SceneBuilder.CreateUi(w, "秒", ring);
        SceneBuilder.Stretch(countNode.Rect!);
        _countdown = countNode.AddComponent<UiText>();
        _countdown.FontSize = 48;
        _countdown.Bold = true;

        var skip = SceneBuilder.CreateUi(w, "跳过", _video);
        SceneBuilder.Place(skip, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-SkipMargin, SkipMargin), new Vector2(SkipWidth, SkipHeight));
        var skipImage = skip.AddComponent<UiImage>();
        skipImage.Color = GameSkin.AdvertSkip;
        skipImage.CornerRadius = 42;
        skipImage.OutlineColor = GameSkin.AdvertSkipEdge;
        skipImage.OutlineWidth = 3;
        skip.AddComponent<UiButton>().Click += Skip;
        var skipText = SceneBuilder.CreateUi(w, "文字", skip);
        SceneBuilder.Stretch(skipText.Rect!);
        _skipLabel = skipText.AddComponent<UiText>();
        _skipLabel.FontSize = 38;
        _skipLabel.Text = 语言.取(World.Prefs, 词条.跳过);
        _video.SetActive(false);

        // The banner stands on a canvas of its own drawn before the game's, so that an open panel's dimming covers it
        // as it covers the battle (the video's canvas is drawn after the game's, over everything).
        _bannerCanvas = w.CreateNode("横幅底");
        _bannerCanvas.AddComponent<Canvas>().SortOrder = BannerSortOrder;
        SceneBuilder.Stretch(_bannerCanvas.AddComponent<RectTransform>());
        _banner = SceneBuilder.CreateUi(w, "横幅", _bannerCanvas);
        var bannerRect = _banner.Rect!;
        bannerRect.SizeDelta = new Vector2(384, 60);
        var bannerImage = _banner.AddComponent<UiImage>();
        bannerImage.Sprite = GameArt.Banner;
        _banner.AddComponent<UiButton>().Click += () =>
        {
            if (_bannerClick is { } c) Later(0, () => Deliver(new AdEvent(AdAnswer.BannerClick), c));
        };
        SetBannerPosition(BannerPosition.TopLeft);
        _banner.SetActive(false);
    }
}
