using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// Starts the advertising service when the game starts and the machine is online; on success marks adverts ready
/// (which unlocks the item button) and adds the banner.
/// </summary>
public sealed class AdsStar : Component, IAdInitListener
{
    public string _androidGameId = "";
    public string _iOSGameId = "";
    public bool _testMode = true;
    public string _gameId = "";

    protected override void Awake()
    {
        if (全局变量.Is_lianwang(World)) InitializeAds();
    }

    public void InitializeAds()
    {
        _gameId = _androidGameId;
        try
        {
            var service = AdService.Of(World);
            if (service is null)
            {
                DebugLog.Warn("No advertising service in the scene; adverts stay off.");
                return;
            }
            if (!service.IsInitialized && service.IsSupported) service.Initialize(_gameId, _testMode, this);
        }
        catch (Exception e)
        {
            // The service's own faults at start must never stop the game; adverts simply stay off.
            DebugLog.Warn("Advert service start raised: " + e.Message);
        }
    }

    public void OnInitializationComplete()
    {
        World.Session().广告是否初始化完成 = true;
        if (Node.GetComponent<AdsBanner>() is null) Node.AddComponent<AdsBanner>();
    }

    public void OnInitializationFailed(AdInitError error, string message) =>
        DebugLog.Log($"Advert service failed to start: {error} - {SafeText.Of(message)}");
}
