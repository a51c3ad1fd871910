namespace Trelvik.Game.Adverts;

/// <summary>Why a placement could not be shown.</summary>
public enum AdShowError { Unknown, NotInitialized, NotReady, AlreadyShowing, InvalidArgument }
