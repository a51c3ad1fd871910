namespace Trelvik.Game.Adverts;

/// <summary>Hears what a shown placement does: start, clicks, failure, and how it ended.</summary>
public interface IAdShowListener
{
    void OnAdShowFailure(string placement, AdShowError error, string message);
    void OnAdShowStart(string placement);
    void OnAdShowClick(string placement);
    void OnAdShowComplete(string placement, AdShowCompletion state);
}
