namespace Trelvik.Game.Adverts;

/// <summary>Hears how a load of a placement ended.</summary>
public interface IAdLoadListener
{
    void OnAdLoaded(string placement);
    void OnAdFailedToLoad(string placement, AdLoadError error, string message);
}
