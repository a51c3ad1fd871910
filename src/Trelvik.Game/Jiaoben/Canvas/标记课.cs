using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// One short lesson on the faction marks and the tower card ("Canvas/标记课"): it appears the first time a computer
/// bun is on screen (in the tutorial or in a battle) and stays until the player has rested the pointer on a computer
/// bun long enough to read its card; then it is learnt for good (stored) and never shown again. In the tutorial it
/// stands under the tutorial's own lesson line; in a battle along the top of the screen. It is hidden while the
/// game is paused (a panel is open).
/// </summary>
public sealed class 标记课 : Component
{
    /// <summary>How long a computer bun's card must be shown before the lesson counts as learnt, in seconds of play.</summary>
    public const float 看卡片秒数 = 1f;

    /// <summary>
    /// Height of the lesson's middle above the screen's bottom, as a share of the screen. In the tutorial: under its
    /// lesson line (which grows upwards when it takes two lines), between the two corner buttons. In a battle: along
    /// the top, under the corner buttons' row, where the layout keeps buns away (their field ends at 88 % of the
    /// screen).
    /// </summary>
    public const float 教程高度 = 0.12f, 战斗高度 = 0.925f;

    /// <summary>How far right of the middle the lesson stands in the tutorial, in canvas units.</summary>
    public const float 教程右移 = 250;

    UiText? _text;
    float _看了;

    UiText? Text => _text ??= GetComponent<UiText>();

    /// <summary>The lesson is on screen now.</summary>
    public bool 显示中 => Text is { Enabled: true };

    public static 标记课? Of(World world) => world.Find("Canvas/标记课")?.GetComponent<标记课>();

    protected override void LateUpdate()
    {
        if (Text is not { } t) return;
        var foe = File_d_x.读取标记课(World.Prefs) || World.Time.TimeScale == 0 ? null : 在屏幕上的电脑包子();
        if (foe is null)
        {
            t.Enabled = false;
            _看了 = 0;
            return;
        }
        t.Text = 语言.取(World.Prefs, 词条.标记课);
        t.Enabled = true;
        var inBattle = foe.Parent is { Name: "战场" } field && field.Parent?.Name == "背景";
        // In the tutorial a little right of the middle: the item menu slides out at the bottom left there.
        Node.Position = inBattle
            ? new Vector3(Screen.Width / 2f, Screen.Height * 战斗高度, 0)
            : new Vector3(Screen.Width / 2f + 教程右移, Screen.Height * 教程高度, 0);
        var card = 塔卡片.Of(World);
        if (card?.目标?.GetComponent<塔>() is { _阵营: >= 2 }) _看了 += Time.DeltaTime;
        if (_看了 >= 看卡片秒数)
        {
            File_d_x.写入标记课(World.Prefs);
            t.Enabled = false;
        }
    }

    Node? 在屏幕上的电脑包子()
    {
        var list = World.Battle()._所有塔;
        for (var i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (!n.Exists() || !n.ActiveInHierarchy || n.GetComponent<塔>() is not { _阵营: >= 2 }) continue;
            var s = World.Camera.WorldToScreen(n.Position);
            if (s.X >= 0 && s.X <= Screen.Width && s.Y >= 0 && s.Y <= Screen.Height) return n;
        }
        return null;
    }
}
