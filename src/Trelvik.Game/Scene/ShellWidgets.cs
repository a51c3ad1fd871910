using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.SceneBuilder;

namespace Trelvik.Game.Scene;

/// <summary>The shell's look and widgets, for the shell's panels and the tutorial's entry panel.</summary>
internal static class ShellWidgets
{
    // The shell's look (warm cream cards with dark brown writing, orange buttons with white labels) is set in the
    // skin; these are the names the parts use for it.
    internal static readonly Color s_壳字 = GameSkin.壳字;
    internal static readonly Color s_壳淡字 = GameSkin.壳淡字;
    internal static readonly Color s_壳链接 = GameSkin.壳链接;
    internal static readonly Color s_壳描边 = GameSkin.壳描边;
    internal static readonly Color s_壳条 = GameSkin.壳条;
    internal static readonly Color s_壳遮罩 = GameSkin.壳遮罩;

    /// <summary>A cream card with rounded corners.</summary>
    internal static Node ShellCard(World w, Node parent, string name, Vector2 at, Vector2 size)
    {
        var card = CreateUi(w, name, parent);
        PlaceCentred(card, at, size);
        var bg = card.AddComponent<UiImage>();
        bg.Sprite = GameArt.Panel;
        bg.Kind = ImageKind.Sliced;
        bg.CornerRadius = 48;
        return card;
    }

    /// <summary>
    /// A panel that grows open: its own rectangle (10 × 10 closed) carries a backdrop over the screen, a card that
    /// follows its size, and the contents laid out for 800 × 880 and scaled as it grows.
    /// </summary>
    internal static Node GrowingPanel(World w, Node parent, string name, out Node content)
    {
        var panel = CreateUi(w, name, parent);
        GrowingPanel(w, panel, s_壳遮罩.A, out content);
        return panel;
    }

    internal static void GrowingPanel(World w, Node panel, float dimming, out Node content)
    {
        PlaceCentred(panel, Vector2.Zero, 设置.关闭尺寸);
        var dimNode = CreateUi(w, "遮罩", panel);
        PlaceCentred(dimNode, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        var dim = dimNode.AddComponent<UiImage>();
        dim.Color = s_壳遮罩; // catches taps: nothing behind the open panel reacts
        var cardNode = CreateUi(w, "底", panel);
        Stretch(cardNode.Rect!);
        var card = cardNode.AddComponent<UiImage>();
        card.Sprite = GameArt.Panel;
        card.Kind = ImageKind.Sliced;
        card.CornerRadius = 48;
        content = CreateUi(w, "内容", panel);
        PlaceCentred(content, Vector2.Zero, 设置.打开尺寸);
        var fit = panel.GetComponent<面板内容缩放>() ?? panel.AddComponent<面板内容缩放>();
        fit._内容 = content.Rect;
        fit._完整尺寸 = 设置.打开尺寸;
        fit._遮罩 = dim;
        fit._遮罩透明度 = dimming;
    }

    /// <summary>An orange button with a white label.</summary>
    internal static Node ShellButton(World w, Node parent, string name, Vector2 at, Vector2 size, float fontSize, out UiText label)
    {
        var n = ButtonFace(w, parent, name, at, size);
        var labelNode = CreateUi(w, "Text", n);
        Stretch(labelNode.Rect!);
        label = labelNode.AddComponent<UiText>();
        label.FontSize = fontSize;
        label.Bold = true;
        label.Color = Color.White;
        label.OutlineColor = s_壳描边;
        label.Wrap = false;
        // English captions run longer than Chinese ones: shrink rather than spill over the button's rounded ends.
        FitOneLine(label, size.Y * 0.3f);
        return n;
    }

    /// <summary>The orange button itself, without a label: the picture with its rounded ends and the button.</summary>
    internal static Node ButtonFace(World w, Node parent, string name, Vector2 at, Vector2 size)
    {
        var n = CreateUi(w, name, parent);
        PlaceCentred(n, at, size);
        var img = n.AddComponent<UiImage>();
        img.Sprite = GameArt.Button;
        img.Kind = ImageKind.Sliced;
        img.CornerRadius = MathF.Min(40, size.Y / 2);
        n.AddComponent<UiButton>();
        return n;
    }

    /// <summary>Keeps a one-line label on one line inside its box, shrinking its font for longer texts.</summary>
    internal static void FitOneLine(UiText text, float margin = 0)
    {
        var fit = text.Node.AddComponent<文字适应>();
        fit._单行 = true;
        fit._留白 = margin;
        fit._最小字号 = 20;
    }

    internal static UiText ShellText(World w, Node parent, string name, Vector2 at, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var n = CreateUi(w, name, parent);
        PlaceCentred(n, at, size);
        var t = n.AddComponent<UiText>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// A slider: a thin track picture behind, then the slider's own row (clear, so its whole height takes the
    /// pointer), on which the window draws the fill from the left and the round handle.
    /// </summary>
    internal static UiSlider ShellSlider(World w, Node parent, string name, Vector2 at, float width, float min, float max, bool whole)
    {
        const float height = 72;
        var track = CreateUi(w, name + "_Background", parent);
        PlaceCentred(track, at, new Vector2(width, height * 0.3f));
        var trackImage = track.AddComponent<UiImage>();
        trackImage.Sprite = GameArt.SliderTrack;
        trackImage.Kind = ImageKind.Sliced;
        trackImage.CornerRadius = height * 0.15f;
        trackImage.RaycastTarget = false;

        var n = CreateUi(w, name, parent);
        PlaceCentred(n, at, new Vector2(width, height));
        n.AddComponent<UiImage>().Color = Color.Clear;
        var slider = n.AddComponent<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Look = GameSkin.Slider;
        return slider;
    }

    /// <summary>A dropdown on the dropdown picture; the window draws its caption, its arrow and its open list.</summary>
    internal static UiDropdown ShellDropdown(World w, Node parent, string name, Vector2 at, Vector2 size, string[] options)
    {
        var n = CreateUi(w, name, parent);
        PlaceCentred(n, at, size);
        var img = n.AddComponent<UiImage>();
        img.Sprite = GameArt.Dropdown;
        img.Kind = ImageKind.Sliced;
        img.CornerRadius = 24;
        var dropdown = n.AddComponent<UiDropdown>();
        dropdown.Options.AddRange(options);
        dropdown.ItemHeight = size.Y;
        dropdown.Look = GameSkin.Dropdown;
        return dropdown;
    }

    /// <summary>
    /// The consent block: a toggle with its "agree" label and the agreement's heading, which opens the agreement
    /// dialog. The agreement text itself is held (and filled) but shown in the dialog only.
    /// </summary>
    internal static Node ConsentBlock(World w, Node parent, Vector2 at, out UiText heading, out UiText agreement, out UiText toggleLabel, out UiButton headingButton)
    {
        var block = CreateUi(w, "隐私政策", parent);
        PlaceCentred(block, at, new Vector2(580, 88));
        var bg = block.AddComponent<UiImage>();
        bg.Sprite = GameArt.Panel;
        bg.Kind = ImageKind.Sliced;
        bg.CornerRadius = 44;
        bg.Color = GameSkin.同意底;

        var toggleNode = CreateUi(w, "Toggle_同意", block);
        PlaceCentred(toggleNode, new Vector2(-245, 0), new Vector2(64, 64));
        toggleNode.AddComponent<UiImage>().Color = Color.Clear; // takes the pointer; the window draws the switch
        toggleNode.AddComponent<UiToggle>().Look = GameSkin.Toggle;

        // The label is the toggle's child, so a tap on the word ticks the box too.
        var labelNode = CreateUi(w, "Label", toggleNode);
        Place(labelNode, new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(170, 64));
        toggleLabel = labelNode.AddComponent<UiText>();
        toggleLabel.FontSize = 36;
        toggleLabel.Color = s_壳字;
        toggleLabel.Alignment = TextAlign.MiddleLeft;
        toggleLabel.RaycastTarget = true;
        FitOneLine(toggleLabel);

        var headingNode = CreateUi(w, "用户协议", block);
        // Starts where the longer toggle label ("consent") ends, so both languages read as one phrase.
        PlaceCentred(headingNode, new Vector2(125, 0), new Vector2(300, 64));
        heading = headingNode.AddComponent<UiText>();
        heading.FontSize = 36;
        heading.Bold = true;
        heading.Alignment = TextAlign.MiddleLeft;
        heading.Color = s_壳链接;
        heading.RaycastTarget = true;
        headingButton = headingNode.AddComponent<UiButton>();
        FitOneLine(heading);

        var textNode = CreateUi(w, "协议文本", block);
        PlaceCentred(textNode, Vector2.Zero, new Vector2(500, 88));
        agreement = textNode.AddComponent<UiText>();
        textNode.SetActive(false);
        return block;
    }
}
