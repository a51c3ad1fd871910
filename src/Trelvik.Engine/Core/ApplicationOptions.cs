namespace Trelvik.Engine;

/// <summary>
/// Run-time options the game asks of its host: keep running while the window is in the background, load in the
/// background at high priority, a target frame rate, and a screen that never dims. The host reads them every
/// frame; a headless run ignores them.
/// </summary>
public sealed class ApplicationOptions
{
    public bool RunInBackground { get; set; }

    public bool HighPriorityBackgroundLoading { get; set; }

    /// <summary>Frames per second the host aims for; 0 or less leaves the host's own choice.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Keep the screen (and screen saver) from dimming while the game runs.</summary>
    public bool ScreenNeverSleeps { get; set; }
}
