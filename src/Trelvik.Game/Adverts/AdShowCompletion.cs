namespace Trelvik.Game.Adverts;

/// <summary>How a shown video ended: skipped before its end, watched to the end, or neither known.</summary>
public enum AdShowCompletion { Skipped, Completed, Unknown }
