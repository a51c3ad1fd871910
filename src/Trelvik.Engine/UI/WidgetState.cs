namespace Trelvik.Engine;

/// <summary>Looks of a selectable widget.</summary>
public enum WidgetState { Normal, Hover, Pressed, Disabled }
