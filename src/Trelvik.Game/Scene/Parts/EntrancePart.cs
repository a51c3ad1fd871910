using Trelvik.Engine;

namespace Trelvik.Game.Scene.Parts;

/// <summary>
/// The entrance "入口", which chooses the menus or the game screens at start and whenever a panel leads back to
/// the menus. Last in the list: it gathers the main screens and game screens of every part.
/// </summary>
public sealed class EntrancePart : IScenePart
{

    void IScenePart.Build(GameScene scene) { }

    void IScenePart.Wire(GameScene scene)
    {
        var options = scene.Options;
        var main = new List<Node> { scene.SoundManager, scene.Adverts, scene.MainMenu, scene.MainMenuBall, scene.StartPanel, scene.SettingsButton };
        main.AddRange(scene.MainScreens);
        // The in-game buttons too: whichever screens the entrance chooses, a battle's buttons go.
        var game = new List<Node> { scene.Battlefield, scene.GameOverPanel, scene.SettingsPanel, scene.ItemButton, scene.SkinButton };
        game.AddRange(scene.GameScreens);

        // A battle started at once, or a scene a test drives by hand: nothing chooses the screens at start, and the
        // menus stay out of the way.
        var chooses = options.StartEntrance && !options.StartRandomBattle;
        if (!chooses)
        {
            scene.StartPanel.SetActive(false);
            scene.MainMenu.SetActive(false);
            scene.MainMenuBall.SetActive(false);
        }
        if (!options.StartEntrance) return;
        if (chooses)
        {
            foreach (var n in main)
                if (n != scene.SettingsButton && n != scene.SoundManager) n.SetActive(false);
            scene.ItemButton.SetActive(false);
            scene.SkinButton.SetActive(false);
        }

        // Under a battle started at once the main-menu buttons of the settings and game-over panels still lead to
        // the menus: an entrance answers them, on a node kept inactive so that it does not choose the screens at
        // start itself (and so does not wake to make itself the one entrance: it is made so here).
        var node = scene.World.CreateNode("入口");
        if (!chooses) node.SetActive(false);
        var entrance = new 入口
        {
            _主要场景 = main.ToArray(),
            _游戏场景 = game.ToArray(),
            _新手教程 = scene.TutorialEntry,
            _menusEvenOnFirstRun = options.MenusEvenOnFirstRun,
            // The menus' picture is the first background (a battle started at once has already painted its own).
            _背景 = scene.Background.GetComponent<SpriteRenderer>(),
            _菜单背景图 = GameArt.Backgrounds[0],
        };
        node.AddComponent(entrance);
        scene.Entrance = node;
        if (!chooses) scene.World.Session().入口 = entrance;
    }
}
