namespace Trelvik.Game.Adverts;

/// <summary>Where the banner sits; the first value is the default.</summary>
public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }
