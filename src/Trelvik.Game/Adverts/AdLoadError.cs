namespace Trelvik.Game.Adverts;

/// <summary>Why a placement could not be loaded.</summary>
public enum AdLoadError { Unknown, NotInitialized, NoFill, InvalidArgument }
