namespace Trelvik.Game.Shell.StartPanel;

/// <summary>How a picture fills the view.</summary>
public enum EFillModel
{
    /// <summary>The whole picture visible (bands where the proportions differ).</summary>
    ShowAll = 0,
    /// <summary>The whole view covered (the picture cropped where the proportions differ).</summary>
    Full = 1,
    WithHeight = 2,
    WithWidth = 3,
}
