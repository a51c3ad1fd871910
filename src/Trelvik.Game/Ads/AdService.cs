using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// Our own small advertising service, standing where an advert network's client would. It starts, loads and shows
/// a rewarded video (a full-screen panel of our own art with a countdown and a skip button) and a small house
/// banner. Every listener callback is delivered from this component's per-frame update, so callers always hear
/// back on the game's main thread, never inside the call that asked. Its settings can make it fail to start or
/// fail every load, so that every failure path of the game can be seen.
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
    Action? _bannerClick;

    /// <summary>The service of the running scene, or null.</summary>
    public static AdService? Of(World world) => world.FindFirst<AdService>();

    public AdvertSettings Settings { get; set; } = new();

    /// <summary>True once a start has completed.</summary>
    public bool IsInitialized => _start == StartState.Started;

    /// <summary>Adverts can run on this machine.</summary>
    public bool IsSupported => true;

    /// <summary>The placement whose video is on screen, or null.</summary>
    public string? Showing => _showing;

    /// <summary>Seconds of the video still to run.</summary>
    public float Remaining => _remaining;

    public bool BannerVisible => _banner.ActiveSelf;

    /// <summary>The full-screen video panel and the banner, for tests and the window's checks.</summary>
    public Node VideoPanel => _video;
    public Node Banner => _banner;
    public UiButton SkipButton => _video.Find("跳过")!.GetComponent<UiButton>()!;

    protected override void Awake() => BuildPanels();

    // ---------------------------------------------------------------- start

    /// <summary>Starts the service; the listener later hears exactly one of complete or failed. A second call while
    /// starting or started does nothing.</summary>
    public void Initialize(string? gameId, bool testMode, IAdInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_start is StartState.Starting or StartState.Started) return;
        gameId ??= "";
        if (!IsValidId(gameId))
        {
            _start = StartState.Failed;
            Later(0, () => listener.OnInitializationFailed(AdInitError.InvalidArgument, $"the game identifier \"{Printable(gameId)}\" is not valid (letters, digits, '-', '_' and '.', at most 64)"));
            return;
        }
        _start = StartState.Starting;
        Later(Settings.ResponseSeconds, () =>
        {
            if (Settings.FailInit)
            {
                _start = StartState.Failed;
                listener.OnInitializationFailed(AdInitError.InternalError, "the service refused to start (ads-fail-init setting)");
                return;
            }
            _start = StartState.Started;
            _testMode = testMode;
            DebugLog.Log($"Advert service started ({(gameId.Length == 0 ? "no game identifier" : "game " + gameId)}, test mode {(testMode ? "on" : "off")}).");
            listener.OnInitializationComplete();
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

    static string Printable(string s)
    {
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).Take(64).ToArray());
        return s.Length > 64 ? t + "…" : t;
    }

    static bool IsRewarded(string p) => p is RewardedPlacement or RewardedPlacementIos;

    static bool IsBanner(string p) => p is BannerPlacement or BannerPlacementIos;

    // ---------------------------------------------------------------- rewarded video

    /// <summary>Loads a rewarded placement; the listener later hears loaded or failed.</summary>
    public void Load(string placement, IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        placement ??= "";
        if (!IsInitialized)
        {
            Later(0, () => listener.OnAdFailedToLoad(placement, AdLoadError.NotInitialized, "the service has not started"));
            return;
        }
        if (!IsRewarded(placement))
        {
            Later(0, () => listener.OnAdFailedToLoad(placement, AdLoadError.InvalidArgument, $"no rewarded placement \"{Printable(placement)}\""));
            return;
        }
        Later(Settings.ResponseSeconds, () =>
        {
            if (Settings.FailLoad)
            {
                listener.OnAdFailedToLoad(placement, AdLoadError.NoFill, "no advert to load (ads-fail-load setting)");
                return;
            }
            _loaded.Add(placement);
            listener.OnAdLoaded(placement);
        });
    }

    /// <summary>Plays a loaded placement full screen; the game stands still while it runs. The listener hears the
    /// start, clicks on the picture, and the end: completed when the countdown ran out, skipped when the skip
    /// button was pressed first.</summary>
    public void Show(string placement, IAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        placement ??= "";
        AdShowError? error = !IsInitialized ? AdShowError.NotInitialized
            : _showing is not null ? AdShowError.AlreadyShowing
            : !_loaded.Contains(placement) ? AdShowError.NotReady
            : null;
        if (error is { } e)
        {
            Later(0, () => listener.OnAdShowFailure(placement, e, e switch
            {
                AdShowError.NotInitialized => "the service has not started",
                AdShowError.AlreadyShowing => "another advert is on screen",
                _ => $"\"{Printable(placement)}\" is not loaded",
            }));
            return;
        }
        _loaded.Remove(placement);
        _showing = placement;
        _showListener = listener;
        _remaining = MathF.Max(Settings.VideoSeconds, 0.1f);
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        // The video's own texts speak the language chosen by the time it plays.
        _skipLabel.Text = 语言.取(词条.跳过);
        _tag.Text = 语言.取(_testMode ? 词条.测试广告标记 : 词条.广告标记);
        UpdateCountdown();
        _video.SetActive(true);
        _video.SetAsLastSibling();
        Later(0, () => listener.OnAdShowStart(placement));
    }

    /// <summary>Ends the video on screen as if skipped (the skip button).</summary>
    public void Skip() => EndVideo(AdShowCompletion.Skipped);

    void EndVideo(AdShowCompletion state)
    {
        if (_showing is not { } placement || _showListener is not { } listener) return;
        _showing = null;
        _showListener = null;
        _video.SetActive(false);
        Time.TimeScale = _savedTimeScale;
        Later(0, () => listener.OnAdShowComplete(placement, state));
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
        Later(IsInitialized && IsBanner(placement) && !Settings.FailLoad ? Settings.ResponseSeconds : 0, () =>
        {
            if (!IsInitialized) onError("the service has not started");
            else if (!IsBanner(placement)) onError($"no banner placement \"{Printable(placement)}\"");
            else if (Settings.FailLoad) onError("no banner to load (ads-fail-load setting)");
            else
            {
                _bannerLoaded = true;
                onLoaded();
            }
        });
    }

    /// <summary>Shows the loaded banner; clicks on it are reported until it is hidden.</summary>
    public void ShowBanner(string placement, Action? onClick, Action? onHidden, Action? onShown)
    {
        if (!_bannerLoaded || !IsBanner(placement ?? "")) return;
        _bannerClick = onClick;
        _bannerHidden = onHidden;
        _banner.SetActive(true);
        if (onShown is not null) Later(0, onShown);
    }

    Action? _bannerHidden;

    /// <summary>Hides the banner; with <paramref name="destroy"/> it must be loaded again before it can show.</summary>
    public void HideBanner(bool destroy = false)
    {
        if (!_banner.ActiveSelf) return;
        _banner.SetActive(false);
        if (destroy) _bannerLoaded = false;
        if (_bannerHidden is { } h) Later(0, h);
    }

    // ---------------------------------------------------------------- the frame loop

    void Later(float seconds, Action call) => _pending.Add((Time.UnscaledTime + Math.Max(0, seconds), call));

    protected override void Update()
    {
        if (_showing is not null)
        {
            _remaining -= Time.UnscaledDeltaTime;
            if (_remaining <= 0)
            {
                _remaining = 0;
                EndVideo(AdShowCompletion.Completed);
            }
            else UpdateCountdown();
        }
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
            if (_showing is { } p && _showListener is { } l) Later(0, () => l.OnAdShowClick(p));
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
        _tag.Text = 语言.取(词条.广告标记);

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
        SceneBuilder.Place(skip, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(220, 84));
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
        _skipLabel.Text = 语言.取(词条.跳过);
        _video.SetActive(false);

        _banner = SceneBuilder.CreateUi(w, "横幅", Node);
        var bannerRect = _banner.Rect!;
        bannerRect.SizeDelta = new Vector2(384, 60);
        var bannerImage = _banner.AddComponent<UiImage>();
        bannerImage.Sprite = GameArt.Banner;
        _banner.AddComponent<UiButton>().Click += () =>
        {
            if (_bannerClick is { } c) Later(0, c);
        };
        SetBannerPosition(BannerPosition.TopLeft);
        _banner.SetActive(false);
    }
}
