using System.Numerics;

namespace Trelvik.Game.Scene;

/// <summary>
/// The battle's scene values, chosen for play. They live here together so that the feel of a battle is tuned in
/// one place.
/// </summary>
public static class BattleValues
{
    /// <summary>
    /// Growth of a soldier's progress value per second. A leg of length D takes D² / speed: 14 makes a route between
    /// neighbouring towers (about 6 units) take 2.6 s, and the longest route allowed (the screen diagonal / 2.5,
    /// about 12.2 units) 10.7 s, so long attacks are slow but never hopeless.
    /// </summary>
    public const float SoldierSpeed = 14f;

    /// <summary>
    /// Damage a soldier deals to an obstacle. Obstacles have 500 hit points, so 15 means 34 soldiers: clearing one is
    /// a real investment (dozens of soldiers, about a minute for a level-1 tower).
    /// </summary>
    public const int SoldierHarvest = 15;

    /// <summary>
    /// Width of a tower's picture at level 1 in world units: 1.15 (the bun itself a little less), 1.5 at level 4.
    /// Neutral towers stand more than 2 units apart, so even two level-4 buns leave room between them for their
    /// labels, and a bun stays an easy target for a finger or a mouse.
    /// </summary>
    public const float TowerScale = 1.15f;

    /// <summary>Tower collider radius in world units at level 1 (about the bun's edge); soldiers arrive when they touch it.</summary>
    public const float TowerRadius = 0.5f;

    /// <summary>
    /// Pivot of the level label below its own rectangle: the label is created on the level-1 picture's top edge and
    /// a level-4 picture reaches 0.17 units (13 canvas pixels) higher; lifting the 56-pixel label by 30 % keeps the
    /// digits clear of the bun at every level.
    /// </summary>
    public const float LabelPivotY = -0.3f;

    /// <summary>Size of the level label's rectangle in canvas pixels; the mark beside its text stays within it.</summary>
    public static readonly Vector2 LabelSize = new(200, 56);

    /// <summary>
    /// Font size of the level label in canvas pixels (72 per world unit): under half a unit tall, readable on the
    /// full-screen battlefield without reaching the towers above (neutral towers stand at least 2 units apart).
    /// </summary>
    public const int LabelFontSize = 30;

    /// <summary>Soldier collider radius in world units; two soldiers meeting head-on clash at 0.2 units.</summary>
    public const float SoldierRadius = 0.1f;

    /// <summary>
    /// Size of a soldier's picture in world units: 0.34 (about 24 canvas pixels, 16 in a 1280-wide window) keeps a
    /// soldier's face readable at a glance; the collider stays at <see cref="SoldierRadius"/> whatever the picture.
    /// </summary>
    public const float SoldierSize = 0.34f;

    /// <summary>Obstacle size in world units and collider radius: a little smaller than a tower.</summary>
    public const float ObstacleSize = 0.95f;
    public const float ObstacleRadius = 0.42f;

    /// <summary>
    /// Obstacle attack rate: an attack at most every 1 / 0.8 = 1.25 s. A stream of one soldier a second past an
    /// obstacle loses a soldier in two or three: it hurts, but a route past a monster still works.
    /// </summary>
    public const float ObstacleRate = 0.8f;

    /// <summary>Thickness of a route's bar and of its clickable area, in world units.</summary>
    public const float RouteThickness = 0.2f;
    public const float RouteHitThickness = 0.5f;

    /// <summary>Thickness of an obstacle's tongue.</summary>
    public const float TongueThickness = 0.14f;
}
