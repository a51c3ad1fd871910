using System.Collections;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The rewarded video on the item button's object: loads and plays it on request, and a video watched to its end
/// unlocks the item menu for the day and stores when it was watched. A skipped video grants nothing.
/// </summary>
public sealed class AdsRewarded : Component, IAdLoadListener, IAdShowListener
{
    public string _androidAdUnitId = AdService.RewardedPlacement;
    public string _iOSAdUnitId = AdService.RewardedPlacementIos;
    public string _adUnitId = "";

    /// <summary>Longest pause between reloads after failures, in real seconds.</summary>
    public const float MaxRetryDelay = 30f;

    int _failures;
    Routine? _retry;

    protected override void Start() => _adUnitId = _androidAdUnitId;

    public void LoadAd()
    {
        if (_adUnitId.Length == 0) _adUnitId = _androidAdUnitId;
        var service = AdService.Of(World);
        if (service is null)
        {
            DebugLog.Warn("No advertising service in the scene; the video cannot load.");
            return;
        }
        service.Load(_adUnitId, this);
    }

    public void OnAdLoaded(string placement)
    {
        DebugLog.Log("Ad Loaded: " + SafeText.Of(placement));
        _failures = 0;
        if (placement == _adUnitId) ShowAd();
    }

    public void ShowAd() => AdService.Of(World)?.Show(_adUnitId, this);

    public void OnAdShowComplete(string placement, AdShowCompletion state)
    {
        if (placement != _adUnitId) return;
        if (state != AdShowCompletion.Completed)
        {
            界面助手.提示(World, 词条.广告没有看完);
            return;
        }
        World.Session().is看完广告 = true;
        World.Time.TimeScale = 1;
        File_d_x.写入时间(World.Prefs, World.Clock.LocalNow);
        界面助手.提示(World, 词条.道具已解锁);
    }

    public void OnAdFailedToLoad(string placement, AdLoadError error, string message)
    {
        DebugLog.Log($"Ad failed to load: {SafeText.Of(placement)} {error} - {SafeText.Of(message)}");
        Retry();
    }

    public void OnAdShowFailure(string placement, AdShowError error, string message)
    {
        DebugLog.Log($"Ad failed to show: {SafeText.Of(placement)} {error} - {SafeText.Of(message)}");
        Retry();
    }

    // Reloads are paced (1, 2, 4 … 30 s) so a service that keeps failing is not asked again every frame.
    void Retry()
    {
        if (_retry is { IsRunning: true }) return;
        // Told once per request, not at every paced retry.
        if (_failures == 0) 界面助手.提示(World, 词条.广告暂时无法播放);
        var delay = MathF.Min(MathF.Pow(2, _failures), MaxRetryDelay);
        _failures++;
        _retry = StartCoroutine(RetryAfter(delay));
    }

    IEnumerator RetryAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        LoadAd();
    }

    public void OnAdShowStart(string placement) { }

    public void OnAdShowClick(string placement) { }
}
