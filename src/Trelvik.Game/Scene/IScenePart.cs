namespace Trelvik.Game.Scene;

/// <summary>
/// One area's part of the scene. <see cref="SceneBuilder"/> runs every part from its one list: first each part's
/// <see cref="Build"/> in the list's order (a part may use what the parts before it built), then each part's
/// <see cref="Wire"/> in the same order, once everything is built.
/// </summary>
internal interface IScenePart
{
    /// <summary>Makes the area's objects and sets the area's slots of the scene.</summary>
    void Build(GameScene scene);

    /// <summary>Hands what the area owns to the parts that use it; every part is built by now.</summary>
    void Wire(GameScene scene) { }
}
