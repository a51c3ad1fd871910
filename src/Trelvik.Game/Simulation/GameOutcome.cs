/*
 * Names how a simulated game ended.
 */
namespace Trelvik.Game;

public enum GameOutcome
{
    Victory,
    Defeat,
    /// <summary>
    /// Kept when MaxGameTime runs out before the battlefield closes.
    /// </summary>
    Unfinished,
}
