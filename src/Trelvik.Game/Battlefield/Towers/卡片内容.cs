using System.Globalization;

namespace Trelvik.Game.Battlefield.Towers;

/// <summary>What a tower card or a monster card says: a title in the owner's colour and a few short lines.</summary>
/// <param name="标题">The title: whose bun it is, or the monster.</param>
/// <param name="阵营">Faction for the title's colour and mark (a monster's own faction).</param>
/// <param name="行">The lines under the title, in order.</param>
/// <param name="是怪物">The card describes a monster.</param>
public sealed record 卡片内容(string 标题, int 阵营, IReadOnlyList<string> 行, bool 是怪物 = false)
{
    static string F(Engine.PreferenceStore prefs, 词条 key, params object[] args) => string.Format(CultureInfo.InvariantCulture, 语言.取(prefs, key), args);

    /// <summary>Routes a tower of a level may have: one at level 1, two above.</summary>
    public static int 可有路线(int level) => level < 2 ? 1 : 2;

    /// <summary>
    /// The card of a tower, read from its state: owner, level, health, experience toward the next level, routes
    /// used and allowed, whether it grows and why not, how fast it sends soldiers, and a running item's seconds.
    /// </summary>
    public static 卡片内容 塔(塔 t, TowerFate? fate = null)
    {
        var prefs = t.World.Prefs;
        var f = t._阵营;
        var title = f switch
        {
            0 => 语言.取(prefs, 词条.卡片中立),
            1 => 语言.取(prefs, 词条.卡片玩家),
            _ => F(prefs, 词条.卡片电脑, f - 1),
        };
        var lines = new List<string>
        {
            F(prefs, 词条.卡片等级血量, t._level, t._level_xu_数量),
            t._level is >= 1 and <= 3 && t.count.Length >= t._level
                ? F(prefs, 词条.卡片经验, t._level_xu_数量, t.count[t._level - 1], t._level + 1)
                : 语言.取(prefs, 词条.卡片最高等级),
        };
        var n = t._luxian_List.Count;
        if (f == 0)
        {
            lines.Add(语言.取(prefs, 词条.卡片中立不生长));
        }
        else
        {
            lines.Add(F(prefs, 词条.卡片路线, n, 可有路线(t._level)));
            // Self-growth runs while the tower has fewer routes than its level; a level-4 tower no longer gains.
            lines.Add(n >= t._level || n >= 3 ? 语言.取(prefs, 词条.卡片不生长路线满)
                : t._level >= 4 ? 语言.取(prefs, 词条.卡片满级不再生长)
                : 语言.取(prefs, 词条.卡片正在生长));
            if (n == 0) lines.Add(语言.取(prefs, 词条.卡片没有路线));
            else if (t.有道具 && !t._道具是加速) lines.Add(语言.取(prefs, 词条.卡片停止出兵));
            else
            {
                var rate = t.刷兵速度();
                lines.Add(rate > 0 ? F(prefs, 词条.卡片出兵, (2 / rate).ToString("0.0", CultureInfo.InvariantCulture)) : 语言.取(prefs, 词条.卡片没有路线));
            }
        }
        if (f >= 2) lines.Add(F(prefs, 词条.电脑水平, Ranks.Name(prefs, t.Get_Ai(f)?.GetComponent<Ai>()?.Brain?.Rank ?? Ranks.Default)));
        if (fate is { } fc)
            lines.Add(fc.Holds ? 语言.取(prefs, 词条.预测守住)
                : F(prefs, 词条.预测失守, 方名(prefs, fc.FirstNewOwner), MathF.Max(1, MathF.Round(fc.ChangesIn)).ToString("0", CultureInfo.InvariantCulture)));
        if (t.有道具)
            lines.Add(F(prefs, t._道具是加速 ? 词条.卡片道具加速 : 词条.卡片道具停止, t._道具剩余秒数.ToString("0", CultureInfo.InvariantCulture)));
        return new 卡片内容(title, f, lines);
    }

    /// <summary>The card of an obstacle monster: what kind it is, its hit points left, and the soldiers it ate.</summary>
    /// <summary>A side as the forecast line names it.</summary>
    static string 方名(Engine.PreferenceStore prefs, int f) => f switch
    {
        0 => 语言.取(prefs, 词条.预测中立),
        1 => 语言.取(prefs, 词条.预测你),
        _ => F(prefs, 词条.预测电脑, f - 1),
    };

    public static 卡片内容 怪物(障碍物 o) => 怪物(o, o.World.Prefs);

    static 卡片内容 怪物(障碍物 o, Engine.PreferenceStore prefs) => new(
        语言.取(prefs, 词条.卡片怪物),
        o._阵营,
        [
            语言.取(prefs, o._is攻击 ? 词条.卡片怪物吃兵 : 词条.卡片怪物安静),
            F(prefs, 词条.卡片怪物生命, Math.Max(0, o._血量), 障碍物.满血量),
            F(prefs, 词条.卡片怪物吃掉, o._吃掉的小兵),
        ],
        是怪物: true);
}
