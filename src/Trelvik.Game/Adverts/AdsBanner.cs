using Trelvik.Engine;

namespace Trelvik.Game.Adverts;

/// <summary>Loads the house banner and shows it at the top left for the rest of the run.</summary>
public sealed class AdsBanner : Component
{
    public BannerPosition _bannerPosition;
    public string _androidAdUnitId = AdService.BannerPlacement;
    public string _iOSAdUnitId = AdService.BannerPlacementIos;
    public string _adUnitId;

    public AdsBanner() => _adUnitId = _androidAdUnitId;

    protected override void Awake()
    {
        AdService.Of(World)?.SetBannerPosition(_bannerPosition);
        LoadBanner();
    }

    public void LoadBanner() => AdService.Of(World)?.LoadBanner(_adUnitId, OnBannerLoaded, OnBannerError);

    void OnBannerLoaded() => ShowBannerAd();

    // A banner that cannot load is simply not shown; nothing retries it.
    void OnBannerError(string message) { }

    public void ShowBannerAd() => AdService.Of(World)?.ShowBanner(_adUnitId, OnBannerClicked, OnBannerHidden, OnBannerShown);

    /// <summary>Hides the banner without dropping it; nothing in the game calls this.</summary>
    public void HideBannerAd() => AdService.Of(World)?.HideBanner(false);

    void OnBannerClicked() { }

    void OnBannerShown() { }

    void OnBannerHidden() { }
}
