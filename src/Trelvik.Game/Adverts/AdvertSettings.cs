namespace Trelvik.Game.Adverts;

/// <summary>
/// How the house advertising service behaves in this run. Everything an advert network would be configured with
/// is a setting here (the command line fills it); nothing of it is built into the code.
/// </summary>
public sealed record AdvertSettings
{
    /// <summary>Behave as if the machine had no network: no start is attempted, no banner, the items stay locked.</summary>
    public bool Offline { get; init; }

    /// <summary>A battle watched again: the service answers only what the recording feeds it, and decides nothing.</summary>
    public bool Replayed { get; init; }

    /// <summary>The service refuses to start (the start-failed path: one log line, adverts never ready).</summary>
    public bool FailInit { get; init; }

    /// <summary>Every load of a placement fails (the reload path: the rewarded video never plays).</summary>
    public bool FailLoad { get; init; }

    /// <summary>The game's identifier at the service; empty runs the house service without one.</summary>
    public string GameId { get; init; } = "";

    /// <summary>Test mode: adverts are marked as test adverts.</summary>
    public bool TestMode { get; init; } = true;

    /// <summary>Length of the rewarded video in seconds (its countdown).</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Seconds the service takes to start and to load a placement, as a network service would.</summary>
    public float ResponseSeconds { get; init; } = 0.5f;
}
