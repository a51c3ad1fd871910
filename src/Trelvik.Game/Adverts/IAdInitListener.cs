namespace Trelvik.Game.Adverts;

/// <summary>Hears how a start of the service ended: exactly one of the two, once per start.</summary>
public interface IAdInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdInitError error, string message);
}
