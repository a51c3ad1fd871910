namespace Trelvik.Game.Adverts;

/// <summary>Why the service could not start.</summary>
public enum AdInitError { Unknown, InternalError, InvalidArgument }
