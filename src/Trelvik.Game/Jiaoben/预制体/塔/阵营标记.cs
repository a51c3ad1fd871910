using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The faction mark of a tower: an emblem on the bun, upright whatever the bun's turn, and the same emblem just
/// left of the tower's level label. Neutral towers carry none; the settings can turn all marks off. It follows the
/// tower's faction every frame, so a capture changes the mark at once.
/// </summary>
public sealed class 阵营标记 : Component
{
    /// <summary>The emblem's node on the bun (a child of the tower, carrying a sprite renderer).</summary>
    public Node? _标记;

    /// <summary>Size of the emblem beside the label, in canvas units.</summary>
    public const float 标签标记尺寸 = 30;

    塔? _tower;
    UiImage? _标签标记;
    UiText? _标签;
    string? _量过的文本;
    float _文本宽;
    readonly Dictionary<string, float> _宽度 = new(StringComparer.Ordinal);

    塔 Tower => _tower ??= GetComponent<塔>()!;

    /// <summary>True when marks are shown: the stored setting (on by default).</summary>
    public static bool 开启(World world) => File_d_x.读取阵营标记(world.Prefs);

    /// <summary>The emblem beside the label, once the label exists.</summary>
    public UiImage? 标签标记 => _标签标记;

    protected override void LateUpdate()
    {
        var f = Tower._阵营;
        var sprite = 开启(World) ? GameArt.FactionMark(f) : null;
        if (_标记 is not null && _标记.GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.Sprite = sprite;
            sr.Enabled = sprite is not null;
            // Upright on the field: the bun is turned at random and its emblem must not be.
            _标记.Rotation = 0;
        }
        跟随标签(sprite);
    }

    void 跟随标签(Sprite? sprite)
    {
        var label = Tower._text_bao;
        if (!label.Exists())
        {
            _标签 = null;
            _标签标记 = null;
            return;
        }
        if (_标签 != label || !_标签标记.Exists())
        {
            _标签 = label;
            _标签标记 = 建标签标记(label!);
            _量过的文本 = null;
        }
        var image = _标签标记!;
        image.Node.SetActive(sprite is not null);
        if (sprite is null) return;
        image.Sprite = sprite;
        // The text is measured again only when it changed: the label is rewritten on every arrival, not every frame.
        if (!ReferenceEquals(_量过的文本, label!.Text))
        {
            _量过的文本 = label.Text;
            // A text measured before has the same width (the label's size and weight never change).
            if (!_宽度.TryGetValue(label.Text, out _文本宽))
            {
                if (_宽度.Count >= 1024) _宽度.Clear();
                _宽度[label.Text] = _文本宽 = label.PreferredWidth;
            }
        }
        image.Node.Rect!.AnchoredPosition = new Vector2(-_文本宽 / 2 - 4, 标签标记尺寸 * 0.12f);
    }

    static UiImage 建标签标记(UiText label)
    {
        var w = label.World;
        var n = w.CreateNode("阵营标记", label.Node);
        var rect = n.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(1, 0);
        rect.SizeDelta = new Vector2(标签标记尺寸, 标签标记尺寸);
        var image = n.AddComponent<UiImage>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
