/*
 * Names two moments for adapting, each with an explicit number.
 */
namespace Trelvik.Game.Shell.StartPanel;

/// <summary>When to adapt.</summary>
public enum EUpdateType
{
    /// <summary>
    /// Zero makes this the default of an unset field.
    /// </summary>
    UpdateOnCreation = 0,
    UpdateOnViewportChanged = 1,
}
