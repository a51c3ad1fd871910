using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Field;

/// <summary>
/// The speed of a battle, ×1, ×2 or ×3: the speed button beside the settings cycles through them and the keys 1, 2
/// and 3 choose one. It sits on the battlefield, so the speed holds exactly while a battle runs: when the
/// battlefield goes (game over, the main menu) the world is back at ×1 and the button is hidden. The choice is kept
/// for the rest of the run, so the next battle starts at it. The settings pause is the time scale, apart from the
/// speed: resuming comes back to the chosen speed. The tutorial has a battlefield of its own and always runs at ×1.
/// </summary>
public sealed class 游戏速度 : Component
{
    public const int 最低 = 1, 最高 = 3;

    int _速度 = 最低;

    /// <summary>The speed button (shown while the battlefield is active).</summary>
    public Node? _按钮;

    /// <summary>The button's label, "×N".</summary>
    public UiText? _速度text;

    /// <summary>The pictures of the button, one per speed.</summary>
    public Sprite[] _图标 = Array.Empty<Sprite>();

    /// <summary>The speed before the player chooses one (set before the component is added).</summary>
    public int 起始速度 { init => _速度 = Math.Clamp(value, 最低, 最高); }

    /// <summary>The chosen speed, 1 to 3 (values outside are held to that range).</summary>
    public int 速度
    {
        get => _速度;
        set
        {
            _速度 = Math.Clamp(value, 最低, 最高);
            // Between people over the network the speed follows the host: its choice reaches every machine's battle
            // with the turns, never in the middle of one.
            if (IsActiveAndEnabled && World.Battle().LocalOrders is null) World.Time.Speed = _速度;
            显示();
        }
    }

    protected override void OnEnable()
    {
        World.Time.Speed = _速度;
        _按钮?.SetActive(true);
        显示();
    }

    protected override void OnDisable()
    {
        World.Time.Speed = 1;
        _按钮?.SetActive(false);
    }

    protected override void Update()
    {
        var keys = World.Keyboard;
        if (keys.Pressed(Key.Digit1)) 速度 = 1;
        else if (keys.Pressed(Key.Digit2)) 速度 = 2;
        else if (keys.Pressed(Key.Digit3)) 速度 = 3;
    }

    /// <summary>The button: the next speed, after ×3 back to ×1.</summary>
    public void 下一档()
    {
        开始播放音效.Of(World)?.播放点击();
        速度 = _速度 % 最高 + 1;
    }

    /// <summary>The button's text: "×N".</summary>
    public static string 文本(PreferenceStore prefs, int speed) => string.Format(CultureInfo.InvariantCulture, 语言.取(prefs, 词条.游戏速度), speed);

    void 显示()
    {
        if (_速度text is not null) _速度text.Text = 文本(World.Prefs, _速度);
        if (_按钮?.GetComponent<UiImage>() is { } image && _速度 - 1 < _图标.Length) image.Sprite = _图标[_速度 - 1];
    }
}
