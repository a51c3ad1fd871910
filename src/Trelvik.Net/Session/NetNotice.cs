namespace Trelvik.Net.Session;

/// <summary>What a machine of a network game has to tell its person, in one line each.</summary>
public enum NoticeKind
{
    /// <summary>A person took a seat in the lobby.</summary>
    Seated,
    /// <summary>A person left the lobby before the battle.</summary>
    LeftLobby,
    /// <summary>The battle waits for a seat's orders.</summary>
    Waiting,
    /// <summary>A person left the battle (or was lost): a computer plays their seat from <see cref="NetNotice.Turn"/>.</summary>
    Left,
    /// <summary>A person came back and plays their seat again from <see cref="NetNotice.Turn"/>.</summary>
    Back,
    /// <summary>A person paused the battle for everyone.</summary>
    Paused,
    /// <summary>A person let the battle go on.</summary>
    Resumed,
    /// <summary>The host left: the network game is over for everyone.</summary>
    HostLeft,
    /// <summary>The machines' battles went apart at game second <see cref="NetNotice.Second"/>: the battle stops.</summary>
    OutOfStep,
}

/// <summary>One thing to tell: what, whose seat, the person's name as they gave it (to be escaped when printed), when.</summary>
public sealed record NetNotice(NoticeKind Kind, int Seat, string Name, long Turn = 0, int Second = 0);
