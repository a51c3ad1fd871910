using System.Collections.Immutable;
using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game.Settings;

/// <summary>
/// Everything the game keeps between runs, over the world's preference store. Every reader returns the stored
/// value or its default; every writer stores and saves at once, so a change survives a crash right after it.
/// No other code touches the store.
/// <para>
/// Whatever the file holds, every reader returns a value the game can run on: a volume that is not a finite number
/// from 0 to 1 counts as absent, and the level thresholds and the difficulty read as the nearest value the game can
/// play with; either is said once in the log. The flags (language, tutorial, agreement) are compared with their
/// meaningful values by their readers' callers, so any whole number already reads as one of them.
/// </para>
/// </summary>
public static class File_d_x
{
    public const string Key语言 = "yuyan";
    public const string Key声音大小 = "声音大小";
    public const string Key游戏难度 = "游戏难度";
    public const string Key新手教程 = "新手教程";
    public const string Key协议同意 = "协议同意";
    public const string Key广告时间 = "广告时间";
    public const string Key阵营标记 = "阵营标记";
    public const string Key标记课 = "阵营标记课";
    public const string Key电脑等级 = "电脑等级";

    /// <summary>The computers' rank for the next games (1 gentle to 5 ruthless); absent or out of range: the standard rules.</summary>
    public static Rank 读取电脑等级(PreferenceStore store) => Ranks.FromStored(store.GetInt(Key电脑等级));

    public static void 写入电脑等级(PreferenceStore store, Rank rank)
    {
        store.SetInt(Key电脑等级, (int)rank);
        Save(store);
    }

    /// <summary>The custom start's rank of computer k (1 to 5) is kept under this name followed by k.</summary>
    public const string Key每台电脑等级 = "电脑等级_";

    /// <summary>The most computers a start has.</summary>
    public const int 最多电脑 = 5;

    /// <summary>
    /// The rank the custom start gives computer <paramref name="computer"/> (1 to 5): the one chosen for it, or
    /// else the computers' rank (<see cref="读取电脑等级"/>). A stored value out of range counts as none chosen.
    /// </summary>
    public static Rank 读取每台电脑等级(PreferenceStore store, int computer)
    {
        var key = Key每台电脑等级 + computer.ToString(CultureInfo.InvariantCulture);
        return computer is >= 1 and <= 最多电脑 && store.HasKey(key) && store.GetInt(key) is var n && n is >= 1 and <= 5 ? (Rank)n : 读取电脑等级(store);
    }

    public static void 写入每台电脑等级(PreferenceStore store, int computer, Rank rank)
    {
        if (computer is < 1 or > 最多电脑 || !Ranks.Playable.Contains(rank)) return;
        store.SetInt(Key每台电脑等级 + computer.ToString(CultureInfo.InvariantCulture), (int)rank);
        Save(store);
    }

    /// <summary>Experience needed per tower level when nothing (or 0) is stored under "1" to "4".</summary>
    public static readonly ImmutableArray<int> 默认等级经验 = [30, 50, 80, 120];

    /// <summary>
    /// The thresholds a stored value is held to: at least 1 experience (0 or less made a tower level up from every
    /// level-up, without end), at most 10,000 (beyond it a tower never grows in a game and the label runs long).
    /// </summary>
    public const int 最小等级经验 = 1, 最大等级经验 = 10_000;

    /// <summary>
    /// The difficulties a stored value is held to: the settings slider's range. Below it computer towers spawn
    /// without bound (and at 0 or less never), above it towers with two routes hardly spawn at all.
    /// </summary>
    public const float 最小难度 = ShellPart.难度最小, 最大难度 = ShellPart.难度最大;

    static void Save(PreferenceStore store) => store.Save();

    /// <summary>Language: 0 Chinese, 1 English.</summary>
    /// <remarks>Until the player has chosen one, the system's language (<see cref="PreferenceStore.Locale"/>): Chinese
    /// for a Chinese locale, English for any other; without a desktop (no locale at all) Chinese, as a first run always was.</remarks>
    public static int 语言读(PreferenceStore store) => store.HasKey(Key语言) ? store.GetInt(Key语言) : 系统语言(store.Locale);

    /// <summary>The language a locale asks for: 0 for a Chinese one ("zh", "zh_CN.UTF-8", …), 1 for any other, 0 for none.</summary>
    public static int 系统语言(string? locale) =>
        locale is null || locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? (int)yuyan.zhongwen : (int)yuyan.yingwen;

    public static void 语言写(PreferenceStore store, int onOff)
    {
        store.SetInt(Key语言, onOff);
        Save(store);
    }

    /// <summary>Master volume 0..1; 0 until something is stored.</summary>
    public static float 声音大小读(PreferenceStore store)
    {
        var v = store.GetFloat(Key声音大小);
        if (float.IsFinite(v) && v is >= 0 and <= 1) return v;
        store.ReportUnsound(Key声音大小, FormattableString.Invariant($"holds {v}, which is no volume from 0 to 1; it counts as absent (0)"));
        return 0;
    }

    public static void 声音大小写(PreferenceStore store, float daxiao)
    {
        store.SetFloat(Key声音大小, daxiao);
        Save(store);
    }

    /// <summary>
    /// Difficulty (towers divide their spawn value by it); 2 when nothing or 0 is stored, or what is stored is not a
    /// finite number; otherwise held to 1.2 to 2.0 (<see cref="最小难度"/>, <see cref="最大难度"/>).
    /// </summary>
    public static float 读取游戏难度(PreferenceStore store)
    {
        var v = store.GetFloat(Key游戏难度);
        if (v == 0) return 2;
        if (!float.IsFinite(v))
        {
            store.ReportUnsound(Key游戏难度, FormattableString.Invariant($"holds {v}, which is no difficulty; it counts as absent (2)"));
            return 2;
        }
        if (v is >= 最小难度 and <= 最大难度) return v;
        var held = Math.Clamp(v, 最小难度, 最大难度);
        store.ReportUnsound(Key游戏难度, FormattableString.Invariant($"holds {v}, outside the difficulties {最小难度} to {最大难度}; it reads as {held}"));
        return held;
    }

    public static void 写入游戏难度(PreferenceStore store, float nandu)
    {
        store.SetFloat(Key游戏难度, nandu);
        Save(store);
    }

    /// <summary>Faction marks on buns, labels and routes: on unless the player turned them off (stored 0).</summary>
    public static bool 读取阵营标记(PreferenceStore store) => store.GetInt(Key阵营标记, 1) != 0;

    public static void 写入阵营标记(PreferenceStore store, bool on)
    {
        store.SetInt(Key阵营标记, on ? 1 : 0);
        Save(store);
    }

    /// <summary>The lesson on the faction marks and the tower card has been learnt (stored 1).</summary>
    public static bool 读取标记课(PreferenceStore store) => store.GetInt(Key标记课) == 1;

    public static void 写入标记课(PreferenceStore store)
    {
        store.SetInt(Key标记课, 1);
        Save(store);
    }

    /// <summary>1 once the tutorial was completed, else 0.</summary>
    public static int 读取新手教程(PreferenceStore store) => store.GetInt(Key新手教程);

    public static void 写入新手教程(PreferenceStore store)
    {
        store.SetInt(Key新手教程, 1);
        Save(store);
    }

    /// <summary>User agreement: 1 agreed, 2 refused, 0 never answered.</summary>
    public static float 读取用户协议是否同意(PreferenceStore store) => store.GetInt(Key协议同意);

    public static void 写入用户协议是否同意(PreferenceStore store, int istongyi)
    {
        store.SetInt(Key协议同意, istongyi);
        Save(store);
    }

    /// <summary>
    /// When the last rewarded advert was watched, as stored; when nothing is stored, the local date and time one
    /// day ago (so the gate asks for an advert on a fresh install).
    /// </summary>
    public static string 读取时间(PreferenceStore store, DateTime localNow)
    {
        var s = store.GetString(Key广告时间);
        return string.IsNullOrEmpty(s) ? 时间文本(localNow.AddDays(-1)) : s;
    }

    /// <summary>
    /// Stores the time of a watched advert. A text that reads as a date and time is stored in the round-trip form,
    /// which parses back the same in every culture; anything else is stored as given (and then counts as no
    /// advert watched today).
    /// </summary>
    public static void 写入时间(PreferenceStore store, string dt)
    {
        var text = 解析时间(dt) is { } t ? 时间文本(t) : dt ?? "";
        store.SetString(Key广告时间, text);
        Save(store);
    }

    /// <summary>Stores a local date and time in the round-trip form.</summary>
    public static void 写入时间(PreferenceStore store, DateTime dt) => 写入时间(store, 时间文本(dt));

    /// <summary>The stored form of a date and time: round-trip ("o"), culture-invariant.</summary>
    public static string 时间文本(DateTime dt) => dt.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored date and time: the round-trip form first, then the invariant and the current culture's
    /// general forms (texts written by earlier versions); null when none fits.
    /// </summary>
    public static DateTime? 解析时间(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)) return t;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out t)) return t;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out t)) return t;
        return null;
    }

    /// <summary>
    /// Experience needed for tower levels 1 to 4: "1" to "4", each 0 or absent taking 30, 50, 80, 120, and any other
    /// value held to 1 to 10,000 (<see cref="最小等级经验"/>, <see cref="最大等级经验"/>).
    /// </summary>
    public static int[] Duqu_Level_jingyan(PreferenceStore store)
    {
        var r = new int[4];
        for (var i = 0; i < 4; i++)
        {
            var key = (i + 1).ToString(CultureInfo.InvariantCulture);
            var v = store.GetInt(key);
            if (v == 0) r[i] = 默认等级经验[i];
            else if (v is >= 最小等级经验 and <= 最大等级经验) r[i] = v;
            else
            {
                r[i] = Math.Clamp(v, 最小等级经验, 最大等级经验);
                store.ReportUnsound(key, FormattableString.Invariant($"holds {v}, outside the level thresholds {最小等级经验} to {最大等级经验}; it reads as {r[i]}"));
            }
        }
        return r;
    }
}
