namespace Trelvik.Game.Adverts;

/// <summary>What the advertising service told the game: one callback to a listener, or a video running out.</summary>
public enum AdAnswer : byte
{
    InitComplete, InitFailed,
    Loaded, LoadFailed,
    ShowFailure, ShowStart, ShowClick, ShowComplete,
    /// <summary>The video on screen ran to its end (the service's own countdown; its callback follows).</summary>
    VideoEnded,
    BannerLoaded, BannerFailed, BannerShown, BannerHidden, BannerClick,
}

/// <summary>
/// One answer of the advertising service as the game heard it: its kind, the placement, the error or completion
/// (as its enum's number; for a start that completed, 1 when in test mode) and the message.
/// </summary>
public readonly record struct AdEvent(AdAnswer Kind, string Placement = "", byte Code = 0, string Message = "");

/// <summary>
/// The advert state a battle begins in: how far the service's start got, what it has loaded, whether the banner is
/// up, whether adverts are ready and a video was watched in this run, and the local time the game reads its
/// daily gate by.
/// </summary>
public sealed record AdvertState
{
    /// <summary>0 not started, 1 starting, 2 started, 3 failed to start.</summary>
    public byte Service { get; init; }
    public bool TestMode { get; init; }
    public bool Ready { get; init; }
    public bool Watched { get; init; }
    public bool BannerLoaded { get; init; }
    public bool BannerShown { get; init; }
    public DateTime LocalNow { get; init; }

    /// <summary>Length of the service's video, which its countdown shows.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Longest video a state may name, in seconds.</summary>
    public const float MaxVideoSeconds = 3600f;
    public IReadOnlyList<string> Loaded { get; init; } = [];

    /// <summary>Most placements a state keeps loaded (the game has two).</summary>
    public const int MaxLoaded = 8;

    /// <summary>Nothing of adverts has happened: the state of a run without network.</summary>
    public bool IsNone => Service == 0 && !Ready && !Watched && !BannerLoaded && !BannerShown && Loaded.Count == 0;
}
