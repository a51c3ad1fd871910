using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.SceneBuilder;
using static Trelvik.Game.Scene.ShellWidgets;

namespace Trelvik.Game.Scene.Parts;

/// <summary>
/// The battle's speed: the speed button beside the settings gear and the battlefield's <see cref="游戏速度"/>,
/// which shows the button while a battle runs and sets the world's speed.
/// </summary>
public sealed class SpeedPart : IScenePart
{
    /// <summary>The button's centre from the top-right corner: one gear's width left of the settings gear.</summary>
    public static readonly Vector2 ButtonAt = new(-92 - 140, -92);

    public const float ButtonSize = 124;

    void IScenePart.Build(GameScene scene)
    {
        var w = scene.World;
        var button = CreateUi(w, "Button_速度", scene.Canvas);
        Place(button, new Vector2(1, 1), new Vector2(0.5f, 0.5f), ButtonAt, new Vector2(ButtonSize, ButtonSize));
        var icon = button.AddComponent<UiImage>();
        icon.Sprite = GameArt.SpeedIcons[0];
        icon.PreserveAspect = true;
        var click = button.AddComponent<UiButton>();

        // The label sits in the badge's lower half, under the arrows.
        var label = ShellText(w, button, "速度", new Vector2(0, -26), new Vector2(ButtonSize, 46), 36, Color.White, bold: true);
        label.OutlineColor = GameSkin.SpeedLabelOutline;
        label.Wrap = false;
        label.RaycastTarget = false;

        button.SetActive(false);
        // Added complete: a battlefield that is already running wakes it at once.
        var speed = new 游戏速度 { _按钮 = button, _速度text = label, _图标 = GameArt.SpeedIcons, 起始速度 = scene.Options.GameSpeed };
        click.Click += speed.下一档;
        scene.Battlefield.AddComponent(speed);
        scene.SpeedButton = button;
        // Over what the battle puts on the canvas later, below the shell's modal panels.
        scene.TopPanels.Add(button);
    }
}
