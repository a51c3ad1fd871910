namespace Trelvik.Game;

/// <summary>Why the service could not start.</summary>
public enum AdInitError { Unknown, InternalError, InvalidArgument }

/// <summary>Why a placement could not be loaded.</summary>
public enum AdLoadError { Unknown, NotInitialized, NoFill, InvalidArgument }

/// <summary>Why a placement could not be shown.</summary>
public enum AdShowError { Unknown, NotInitialized, NotReady, AlreadyShowing, InvalidArgument }

/// <summary>How a shown video ended: skipped before its end, watched to the end, or neither known.</summary>
public enum AdShowCompletion { Skipped, Completed, Unknown }

/// <summary>Where the banner sits; the first value is the default.</summary>
public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>Hears how a start of the service ended: exactly one of the two, once per start.</summary>
public interface IAdInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdInitError error, string message);
}

/// <summary>Hears how a load of a placement ended.</summary>
public interface IAdLoadListener
{
    void OnAdLoaded(string placement);
    void OnAdFailedToLoad(string placement, AdLoadError error, string message);
}

/// <summary>Hears what a shown placement does: start, clicks, failure, and how it ended.</summary>
public interface IAdShowListener
{
    void OnAdShowFailure(string placement, AdShowError error, string message);
    void OnAdShowStart(string placement);
    void OnAdShowClick(string placement);
    void OnAdShowComplete(string placement, AdShowCompletion state);
}
