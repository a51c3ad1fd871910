/*
 * Grades a simulated game for faction 1; defeat stands even if play continues.
 */
namespace Trelvik.Game.Simulation;

public enum GameOutcome
{
    Victory,
    Defeat,
    Unfinished,
}
