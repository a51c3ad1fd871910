/*
 * Looks up every player-visible text by number: the table of key, Chinese and English is turned
 * once, while the type initialises, into an array indexed by the key's number, and each lookup
 * picks one side of a row by the language stored at that moment. The named static readers all go
 * through that one lookup and take the preference store from their caller, so they work without a
 * component. The component half pairs text objects set from outside with those readers and writes
 * the strings into them. Two passes do the writing: one covers every text once the scene is built,
 * the other only the active panel texts after a language switch. A string handed out earlier does
 * not change by itself, so whoever displays it has to ask again after a switch.
 */
using System.Collections.Immutable;
using Trelvik.Engine;

namespace Trelvik.Game.Texts;

/// <summary>
/// Every text a player can see, in Chinese and English: one row per text in <see cref="表"/>, looked up by its key
/// (<see cref="词条"/>) through <see cref="取"/>; the 33 texts the panels name have a reader each. Every read asks
/// the session's preference store for the stored language anew (0: Chinese, anything else: English), so a text read
/// after a change is in the new language without any notice.
/// As a component on the object "语言" it also holds the panels' texts and refills the visible ones at once when
/// the player switches the language (<see cref="语言选择"/>).
/// </summary>
public sealed class 语言 : Component
{
    /// <summary>The placeholder the privacy-policy link points at until a real address is set.</summary>
    public const string 默认隐私政策地址 = "https://example.invalid/trelvik/privacy";

    /// <summary>True for an absolute http or https address.</summary>
    public static bool 是网页地址(string? address) => SystemUrlOpener.IsWebAddress(address);

    /// <summary>
    /// Compares the raw stored number with one language's value and does not check that the number
    /// names a known language, so an unexpected value selects the English column instead of
    /// failing. Nothing is cached here, which is why a switch shows in the very next lookup.
    /// </summary>
    static bool Zh(PreferenceStore prefs) => File_d_x.语言读(prefs) == (int)yuyan.zhongwen;

    /// <summary>The text under <paramref name="key"/> in the stored language. A key without a row (a fault that the
    /// table's test catches) reads as its own name and is logged once, so a player never meets a crash for it.</summary>
    public static string 取(PreferenceStore prefs, 词条 key)
    {
        // The enum's number is the row's index, so the table can be reordered freely, but the
        // numbers should stay small and non-negative because the array is as long as the largest
        // one.
        var i = (int)key;
        // The cast to uint tests both bounds at once: -1 becomes 4294967295 and fails the
        // comparison like any number past the end. The pattern then rejects an empty slot. For
        // example, Button_自定义_string gives "自定义开始" when Chinese is stored and "Custom start"
        // otherwise. Marks such as {0} are returned as they stand, so filling them in is the
        // caller's part: 回放跳转 in English comes back as "Seeking {0}%".
        if ((uint)i < (uint)s_行.Length && s_行[i] is { } row) return Zh(prefs) ? row.中 : row.英;
        // Declared outside the lock so that the set is held only for the Add, and the warning is
        // written after it is released. Add answers true only when the key was not there yet,
        // which makes the test and the record one step: of two threads missing the same key,
        // exactly one logs it.
        bool first;
        lock (s_缺) first = s_缺.Add(key); // games on several threads may miss a text at once
        if (first) DebugLog.Warn($"语言: no text for {key}.");
        // The fallback is the same in both languages, and the preference store is not read on this
        // path. A number that the enum does not define comes back as its digits. The name holds no
        // {0}, so a caller that formats it gets the bare name back.
        return key.ToString();
    }

    /// <summary>The Chinese and English text under <paramref name="key"/>, or null when the table has no row for it.</summary>
    public static (string 中, string 英)? 行(词条 key) =>
        (uint)(int)key < (uint)s_行.Length && s_行[(int)key] is { } row ? (row.中, row.英) : null;

    /// <summary>
    /// A class rather than a tuple, so that an empty array slot is simply null. Both lookups rely
    /// on that null to recognise a key without a row.
    /// </summary>
    sealed record Row(string 中, string 英);

    /// <summary>
    /// Turns the table into the array that lookups index directly, so finding a text costs one
    /// array access instead of a scan through the rows. It runs while the type initialises, so an
    /// exception here would surface at the first use of the class as a TypeInitializationException.
    /// </summary>
    static ImmutableArray<Row?> 建表()
    {
        // Sized by the largest number in the enum, not by the count of rows: if the largest were
        // 9, there would be 10 slots, 0 to 9. A defined key without a row therefore finds a null
        // slot, and gaps in the numbering do no harm beyond an unused slot.
        var rows = new Row?[Enum.GetValues<词条>().Max(k => (int)k) + 1];
        // Each row goes to the slot of its own key, so the table's order matters only when two
        // rows share a key: the earlier one keeps the slot and the later one only causes a
        // warning. The table itself still holds both.
        foreach (var (key, zh, en) in 表)
        {
            // A second row for a key is a fault the table's test catches; the first one stands.
            if (rows[(int)key] is not null) DebugLog.Warn($"语言: a second text for {key} is left out.");
            else rows[(int)key] = new Row(zh, en);
        }
        // Copies the finished slots into an immutable array, null ones included. After this the
        // rows cannot change, so lookups on several threads need no lock; only the set of missed
        // keys does.
        return [.. rows];
    }

    /// <summary>Stands in the agreement's Chinese text where the privacy-policy address goes.</summary>
    const string 地址位 = "{privacy-policy-address}";

    // ---------------------------------------------------------------- the table: one row per text, Chinese then English

    internal static readonly ImmutableArray<(词条 Key, string 中, string 英)> 表 =
    [
        (词条.Button_自定义_string, "自定义开始", "Custom start"),
        (词条.Button_最大开始_string, "随机开始", "Start at random"),
        (词条.电脑数量_string, "电脑数量:", "Number of computers:"),
        (词条.障碍物数量_string, "障碍物数量:", "Number of obstacles:"),
        (词条.空塔数量_string, "中立数量:", "Number of neutrals:"),
        (词条.自定义_开始_string, "开始:", "Start"),
        (词条.自定义_退出_string, "退出:", "Exit"),
        (词条.设置text_string, "设置", "Settings"),
        (词条.回到游戏text_string, "回到游戏", "Resume Game"),
        (词条.返回菜单text_string, "返回菜单", "Main Menu"),
        (词条.游戏难度_string, "游戏难度:", "Game Difficulty:"),
        (词条.新手教程1_string,
            "两个道具,第一个<color=#00FF00>[停止包子刷兵]</color>,另一个是<color=#00FF00>[加速出兵速度]</color>.\n每个包子每次只能使用一个道具.",
            "Two props, the first<color=#00FF00>[Stop Steamed Bun Brushing]</color>, and the other<color=#00FF00>[Accelerate Expedition Speed]</color> \nEach bun can only use one item at a time"),
        (词条.新手教程2_1_string, "包子上的数字", "Numbers on spores"),
        (词条.新手教程2_2_string, "前面是等级,后面是血量.等级2以后就可以有两条路线", "The front is level, and the back is health. After level 2, there can be two routes."),
        (词条.新手教程3_string, "单击路线中心可以删除路线.", "Click on the route center to delete the route."),
        (词条.新手教程4_string,
            "<color=#00FF00>[绿色]</color>是玩家,<color=#00FF00>[单击]</color> 拖拽到其他包子上可以生成进攻路线.",
            "<color=#00FF00>[Green]</color>is the player, and<color=#00FF00>[Click]</color>Drag onto other spores to generate an attack route."),
        (词条.新手教程5_string,
            "拖拽<color=#00FF00>[加速出兵道具]</color>到包子,会加速出兵.",
            "Dragging the<color=#00FF00>[Accelerate Soldier Prop]</color>to the spore will accelerate the deployment."),
        (词条.新手教程6_string,
            "路线上有障碍物不会生成,路线经过<color=#00FF00>[红色怪]</color>附近时小兵会遭到攻击.",
            "Obstacles on the route will not be generated. When passing by the<color=#00FF00>[Red Monster]</color>nearby, small soldiers will be attacked."),
        (词条.新手教程7_string,
            "可以拉出<color=#00FF00>[第二条]</color>路线,同时攻击两个目标.",
            "You can pull out the<color=#00FF00>[second]</color>route and attack two targets simultaneously."),
        (词条.新手教程_开始_string_string, "新手教程", "Beginner Tutorial"),
        (词条.新手教程_结束_string_string, "完成新手教程", "Complete beginner tutorial"),
        (词条.进入游戏_string, "进入游戏", "Start game"),
        (词条.游戏结束_游戏用时_stirng, "游戏用时", "Game duration"),
        (词条.游戏结束_造成伤害_stirng, "造成伤害", "Cause damage"),
        (词条.游戏结束_秒灭的兵_string, "消灭的兵", "Destroy quantity"),
        (词条.游戏结束_生成的兵_string, "生成的兵", "Generated Soldiers"),
        (词条.游戏结束_返回菜单_string, "返回菜单", "Main Menu"),
        (词条.游戏结束_再来一局_string, "再来一局", "One more round"),
        (词条.游戏结束_观看回放, "观看回放", "Watch replay"),
        (词条.回放播放, "播放", "Play"),
        (词条.回放暂停, "暂停", "Pause"),
        (词条.回放跳转, "跳转 {0}%", "Seeking {0}%"),
        (词条.设置_语言选择_string, "语言选择:", "language:"),
        (词条.隐私政策_labe_string, "用户协议", "User Agreement"),
        // The agreement: a heading, one line feed, then seven blocks separated by carriage return + line feed.
        (词条.隐私政策_string,
            "<size=50><b>用户协议</b></size>\n" +
            "欢迎您使用【Trelvik】。我们非常重视保护您的个人信息和隐私。您可以通过阅读《<a href=\"" + 地址位 + "\">隐私政策</a>》了解我们如何收集、使用、存储您的个人信息。请您仔细阅读并充分理解相关内容：\r\n" +
            "一、为向您提供游戏服务，我们会按照《隐私政策》的约定收集、使用和存储必要的信息。\r\n" +
            "二、在您同意本协议后，我们集成的SDK将完成初始化，并会收集您的设备标识、MAC地址、IMEI及已安装应用列表，用于统计分析和风险控制。\r\n" +
            "三、您可以访问、更正、删除您的个人信息，撤回同意、注销账号、投诉举报，也可以调整您的隐私设置。\r\n" +
            " 四、如您是未成年人，请在监护人的陪同下阅读《隐私政策》，并在征得监护人同意后使用我们的服务。\r\n" +
            "请您阅读完整版《用户协议》《隐私政策》了解详细信息。\r\n" +
            "如您同意《用户协议》隐私政策》，请您点击“同意”开始使用我们的产品和服务，我们将尽全力保护您的个人信息安全。",
            "<size=50><b>User Agreement</b></size>\n" +
            "Welcome to use [Trelvik]. We attach great importance to protecting your personal information and privacy. The 【Trelvik】 Privacy Policy tells you how we collect, use and store your personal information. Please carefully read and fully understand the relevant content:\r\n" +
            "Firstly, in order to provide you with gaming services, we will collect, use, and store necessary information in accordance with the 【Trelvik】 Privacy Policy.\r\n" +
            "Based on your explicit authorization, we may obtain your device ID and network IP, and you have the right to refuse or cancel the authorization.\r\n" +
            "Thirdly, you may access, correct and delete your personal information, withdraw your consent, cancel your account, make a complaint and adjust your privacy settings.\r\n" +
            "If you are a minor, please read the 【Trelvik】 Privacy Policy together with your guardian and use our services only with your guardian's consent.\r\n" +
            "Please read the complete version of the 【Trelvik】 User Agreement and 【Trelvik】 Privacy Policy 'for more information.\r\n" +
            "If you agree to the 【Trelvik】 User Agreement and 【Trelvik】 Privacy Policy, please click \"Agree\" to start using our products and services. We will do our best to protect the security of your personal information."),
        (词条.button_隐私政策_string, "同意", "consent"),

        // Beyond the named texts: the shell.
        (词条.游戏名, "Trelvik", "Trelvik"),
        (词条.需同意隐私政策, "需同意隐私政策", "Consent to privacy policy is required"),
        (词条.拒绝, "拒绝", "Refuse"),
        (词条.开始教程, "开始教程", "Start tutorial"),
        (词条.音量, "音量:", "Volume:"),
        (词条.难度简单, "简单", "Easy"),
        (词条.难度困难, "困难", "Hard"),
        (词条.等级温和, "温和", "Gentle"),
        (词条.等级轻松, "轻松", "Easy"),
        (词条.等级标准, "标准", "Standard"),
        (词条.等级强硬, "强硬", "Hard"),
        (词条.等级无情, "无情", "Ruthless"),
        (词条.电脑水平, "水平:{0}", "Rank: {0}"),
        (词条.开局电脑水平, "电脑水平", "Computers"),
        (词条.每台电脑水平, "每台电脑", "Each computer"),
        (词条.预测守住, "照现有路线:守得住", "Routes as laid: holds"),
        (词条.预测失守, "照现有路线:约{1}秒后归{0}", "Routes as laid: falls to {0} in about {1} s"),
        (词条.预测你, "你", "you"),
        (词条.预测电脑, "电脑{0}", "computer {0}"),
        (词条.预测中立, "无人", "nobody"),
        // The language dropdown names each language in its own script, whichever is chosen.
        (词条.语言中文, "中文", "中文"),
        (词条.语言英文, "English", "English"),

        // The items.
        (词条.道具已在使用中, "道具已在使用中", "Item already in use"),
        (词条.成功使用道具停止出兵, "成功使用道具[停止出兵]", "Item used [Stop spawning]"),
        (词条.成功使用道具出兵加速, "成功使用道具[出兵加速]", "Item used [Accelerate Soldier Prop]"),
        (词条.广告初始化失败, "广告初始化失败", "Adverts are not available"),
        (词条.请稍候正在加载广告, "请稍候正在加载广告", "Please wait, the advert is loading"),
        (词条.没有网络使用不了道具, "没有网络使用不了道具", "No network: the items cannot be used"),
        (词条.停止出兵说明, "停止出兵\n10秒", "Stop spawning\n10 s"),
        (词条.出兵加速说明, "出兵加速\n30秒", "Accelerate Soldier Prop\n30 s"),
        (词条.剩余次数, "剩余次数", "Uses left"),
        (词条.收起, "收起", "Close"),

        // Reading a battle: faction marks, tower cards, answers to refused actions.
        (词条.阵营标记设置, "阵营标记:", "Faction marks:"),
        // At the end of a dragged route: what letting go does here, or why it does nothing.
        (词条.答复进攻, "松开:进攻", "Release: attack"),
        (词条.答复支援, "松开:支援", "Release: support"),
        (词条.答复太远, "太远", "Too far"),
        (词条.答复被挡住, "被挡住", "Blocked"),
        (词条.答复没有空闲路线, "没有空闲路线", "No free route"),
        (词条.答复同一座塔, "同一个包子", "Same spore"),
        (词条.答复已有路线, "已有路线", "Already linked"),
        (词条.答复没有目标, "没有目标", "No target"),
        // A release that lays nothing says why.
        (词条.拒绝太远, "路线太远,没有生成", "Too far: no route laid"),
        (词条.拒绝被挡住, "路线被挡住,没有生成", "Something is in the way: no route laid"),
        (词条.拒绝没有空闲路线, "没有空闲路线:等级2以后可以有两条路线", "No free route: a spore gets a second route at level 2"),
        (词条.拒绝同一座塔, "不能连到同一个包子", "A route cannot go back to its own spore"),
        (词条.拒绝已有路线, "这两个包子之间已有路线", "These two spores are linked already"),
        (词条.拒绝没有目标, "没有选中包子,没有生成路线", "No spore chosen: no route laid"),
        // Every other refused or unseen action answers too.
        (词条.路线已删除, "路线已删除", "Route deleted"),
        (词条.道具没有放在包子上, "道具要放在包子上,这次没有使用", "Drop the item on a spore: it was not used"),
        (词条.本局道具已用完, "本局道具已用完", "No item uses left in this game"),
        (词条.广告暂时无法播放, "广告暂时无法播放,正在重试", "The advert cannot play right now; trying again"),
        (词条.广告没有看完, "广告没有看完,道具未解锁", "The advert was not watched to the end: items stay locked"),
        (词条.道具已解锁, "道具已解锁,再点一次道具按钮", "Items unlocked: click the item button again"),
        // The card beside a bun or a monster under the pointer; {0}, {1}, {2} are numbers.
        (词条.卡片中立, "中立包子", "Neutral spore"),
        (词条.卡片玩家, "你的包子", "Your spore"),
        (词条.卡片电脑, "电脑{0}的包子", "Computer {0}'s spore"),
        (词条.卡片等级血量, "等级 {0}   血量 {1}", "Level {0}   health {1}"),
        (词条.卡片经验, "经验 {0}/{1},到{2}级", "Experience {0}/{1} to level {2}"),
        (词条.卡片最高等级, "最高等级", "Top level"),
        (词条.卡片中立不生长, "不生长:被占领后才生长", "Not growing: grows once captured"),
        (词条.卡片路线, "路线 {0}/{1}", "Routes {0}/{1}"),
        (词条.卡片不生长路线满, "不生长:所有路线都在使用", "Not growing: all routes in use"),
        (词条.卡片满级不再生长, "满级:不再增长", "Full: no longer grows"),
        (词条.卡片正在生长, "正在生长", "Growing"),
        (词条.卡片没有路线, "不出兵:没有路线", "Sends no soldiers: no route"),
        (词条.卡片停止出兵, "不出兵:道具停止了出兵", "Sends no soldiers: stopped by an item"),
        (词条.卡片出兵, "每条路线每{0}秒出一个兵", "One soldier every {0} s on each route"),
        (词条.卡片道具加速, "道具[出兵加速]:还剩{0}秒", "Item [Accelerate Soldier Prop]: {0} s left"),
        (词条.卡片道具停止, "道具[停止出兵]:还剩{0}秒", "Item [Stop spawning]: {0} s left"),
        (词条.卡片怪物, "怪物", "Monster"),
        (词条.卡片怪物吃兵, "会吃掉路过的小兵", "Eats soldiers passing by"),
        (词条.卡片怪物安静, "安静:不吃小兵", "Passive: eats no one"),
        (词条.卡片怪物生命, "生命 {0}/{1}", "Hit points {0}/{1}"),
        (词条.卡片怪物吃掉, "吃掉的小兵 {0}", "Soldiers eaten {0}"),
        // The game-over panel's title.
        (词条.胜利, "胜利", "Victory"),
        (词条.失败, "失败", "Defeat"),
        // The one lesson on the marks and the card, when a computer bun is first on screen.
        (词条.标记课,
            "每一方的包子上都有自己形状的标记,<color=#94FFB1>星形</color>是你.\n把鼠标停在包子或怪物上,可以看到它的详情.",
            "Each side's spores carry a mark of its own shape; the <color=#94FFB1>star</color> is you.\nRest the pointer on a spore or a monster to see its card."),

        // The same lesson with the marks switched off: only the card.
        (词条.卡片课, "把鼠标停在包子或怪物上,可以看到它的详情.", "Rest the pointer on a spore or a monster to see its card."),

        // The tutorial: what its own lessons leave out, and the line that asks for a click where a lesson waits.
        // {0} is one less than the experience a level-1 spore needs, {1} that experience.
        (词条.升级用掉血量, "升级会用掉血量:1:{0}的包子再长一点就变成2:0,不是2:{1}.", "A level-up spends the health: a spore at 1:{0} that gains one more shows 2:0, not 2:{1}."),
        (词条.路线满不生长, "所有路线都在使用的包子不会生长,删掉一条路线它就会继续生长.", "A spore whose routes are all in use does not grow: delete one and it grows again."),
        (词条.如何获胜, "电脑一个包子都没有时你就赢了,你一个包子都没有时就输了.", "You win when no computer owns a spore any more, and lose when you own none."),
        (词条.点击继续, "(点击任意处继续)", "(Click anywhere to go on)"),

        // The battle's pace and story.
        (词条.游戏速度, "×{0}", "×{0}"),
        (词条.战况图, "战况图", "Chart"),
        (词条.战况统计, "统计", "Statistics"),
        (词条.战况士兵, "士兵", "Soldiers"),
        (词条.战况塔, "塔", "Towers"),
        (词条.战况分钟, "分钟", "min"),
        (词条.兵力占比, "{0}%", "{0}%"),

        // The advert service's own panel.
        (词条.跳过, "跳过", "Skip"),
        (词条.广告标记, "广告", "Advert"),
        (词条.测试广告标记, "测试广告", "Test advert"),

        // Battle codes; {0} and {1} are filled in by the code's reader.
        (词条.BattleCodeEmpty, "没有输入战斗代码。", "No battle code was given."),
        (词条.BattleCodeLength, "战斗代码应有 {0} 个字母和数字，这个有 {1} 个。", "A battle code has {0} letters and digits; this one has {1}."),
        (词条.BattleCodeSymbol, "第 {0} 个字符（{1}）不是战斗代码用的字符。", "Symbol {0} ({1}) is not used in battle codes."),
        (词条.BattleCodeCheck, "校验字符不符：有字母或数字输错了。", "The check character does not match: a letter or digit is mistyped."),
        (词条.BattleCodeVersion, "这个代码是第 {0} 版的，本游戏只认第 {1} 版的代码。", "This code is of version {0}; this game reads version {1} codes."),
        (词条.BattleCodeNoBattle, "这个代码不对应任何战斗。", "The code names no battle."),
        (词条.DailyChallengeButton, "每日挑战", "Daily challenge"),
        (词条.DailyPlayedToday, "今天已挑战 · 连续 {0} 天", "Played today · streak {0}"),
        (词条.DailyNotYetToday, "今天的挑战还没开始", "Today's battle awaits"),
        (词条.PlayCodeButton, "输入代码", "Play a code"),
        (词条.CodePanelTitle, "输入战斗代码", "Play a battle code"),
        (词条.CodePlaceholder, "输入或粘贴代码", "Type or paste a code"),
        (词条.CodeStart, "开始", "Start"),
        (词条.CodeClose, "关闭", "Close"),
        (词条.GameOverCode, "战斗代码 {0}", "Battle code {0}"),
        (词条.CopyCode, "复制", "Copy"),
        (词条.CodeCopied, "已复制", "Copied"),
        (词条.DailyGameOver, "每日挑战 {0} · 最佳 {1} · 连续 {2} 天", "Daily challenge {0} · best {1} · streak {2}"),
        (词条.DailyNoBest, "无", "none"),
        (词条.ResumeProgress, "正在恢复战斗 {0}%", "Bringing the battle back {0}%"),
        (词条.ContinueBattleButton, "继续战斗", "Continue battle"),
        (词条.ContinueBattleInfo, "{0} · {1} 方 · {2}", "{0} · {1} sides · {2}"),
        (词条.DropKeptTitle, "有一场没打完的战斗。开始新的战斗，就放弃它吗？", "A battle is waiting to be continued. Start a new one and give it up?"),
        (词条.DropKeptKeep, "保留", "Keep it"),
        (词条.DropKeptStartNew, "开始新的", "Start new"),
        (词条.NetHostButton, "主持网络对战", "Host a network game"),
        (词条.NetJoinButton, "加入", "Join"),
        (词条.NetHostTitle, "主持网络对战", "Host a network game"),
        (词条.NetSeats, "座位", "Seats"),
        (词条.NetNeutrals, "中立塔", "Neutral towers"),
        (词条.NetObstacles, "障碍物", "Obstacles"),
        (词条.NetName, "你的名字", "Your name"),
        (词条.NetHostGo, "主持", "Host"),
        (词条.NetBack, "返回", "Back"),
        (词条.NetJoinTitle, "加入网络对战", "Join a network game"),
        (词条.NetSearching, "正在局域网中寻找对战……", "Looking for games on the local network…"),
        (词条.NetFoundGame, "{0} · {1}/{2} 个空位", "{0} · {1} of {2} seats free"),
        (词条.NetFoundStarted, "{0} · 已经开始", "{0} · already started"),
        (词条.NetFoundFull, "{0} · 座位已满", "{0} · every seat taken"),
        (词条.NetFoundOtherVersion, "{0} · 版本 {1}", "{0} · version {1}"),
        (词条.NetAddressPlaceholder, "主机地址:端口", "Host address:port"),
        (词条.NetLobbyTitle, "大厅", "Lobby"),
        (词条.NetLobbyWhere, "主机 {0}，端口 {1}", "Host {0}, port {1}"),
        (词条.NetComputerSeat, "电脑 · {0}", "Computer · {0}"),
        (词条.NetHostTag, "主机", "Host"),
        (词条.NetReady, "准备好了", "Ready"),
        (词条.NetStart, "开始", "Start"),
        (词条.NetLeave, "离开", "Leave"),
        (词条.NetWaitingReady, "等所有人都准备好，主机就可以开始。", "Once everyone is ready, the host can start."),
        (词条.NetAllReady, "所有人都准备好了。", "Everyone is ready."),
        (词条.NetFull, "这场对战的座位已满。", "Every seat of this game is taken."),
        (词条.NetAlreadyStarted, "这场对战已经开始了。", "This game has already started."),
        (词条.NetOtherVersion, "主机的游戏版本是 {0}，你的是 {1}：只有相同版本才能一起玩。", "The host plays version {0} and you {1}: only the same version can play together."),
        (词条.NetNameTaken, "名字“{0}”在这场对战中已有人用了。", "The name \"{0}\" is taken in this game."),
        (词条.NetNameEmpty, "请输入你的名字。", "Type your name."),
        (词条.NetNameLong, "名字最多 16 个字。", "A name has at most 16 characters."),
        (词条.NetNameSpaces, "名字不能以空格开头或结尾。", "A name cannot begin or end with a space."),
        (词条.NetNameSign, "名字里有不能显示的字符。", "The name holds a character that cannot be shown."),
        (词条.NetNoAnswer, "{0} 没有对战回应。", "No game answered at {0}."),
        (词条.NetBadAddress, "地址请写成 主机 或 主机:端口。", "Write the address as HOST or HOST:PORT."),
        (词条.NetPortBusy, "端口 {0} 打不开（是不是有别的游戏在用？）", "Port {0} cannot be opened (is another game using it?)"),
        (词条.NetHostLeftLobby, "主机离开了，这场对战取消了。", "The host left; the game is off."),
        (词条.NetRefused, "主机拒绝了：{0}", "The host refused: {0}"),
        (词条.NetCalling, "正在联系 {0}……", "Calling {0}…"),
        (词条.NetDelay, "延迟 {0} 毫秒", "Delay {0} ms"),
        (词条.NetWaitingFor, "正在等待 {0}", "Waiting for {0}"),
        (词条.NetPausedBy, "{0} 暂停了对战", "{0} paused the battle"),
        (词条.NetResumedBy, "{0} 继续了对战", "{0} resumed the battle"),
        (词条.NetLeftTaken, "{0} 离开了，电脑接管了座位 {1}", "{0} left; a computer plays seat {1}"),
        (词条.NetCameBack, "{0} 回来了，重新执掌座位 {1}", "{0} is back at seat {1}"),
        (词条.NetHostLeft, "主机离开了，网络对战结束。", "The host left: the network game is over."),
        (词条.NetOutOfStep, "各台机器上的对战在第 {0} 秒不再一致，对战停止。", "The machines' battles went apart at game second {0}; the battle stops."),
        (词条.NetWinner, "{0} 获胜", "{0} wins"),
        (词条.NetTimeUp, "时间到，没有胜者", "Time is up: no winner"),
        (词条.NetYou, "{0}（你）", "{0} (you)"),
        (词条.NetLeftLobby, "{0} 离开了大厅", "{0} left the lobby"),
        (词条.NetSeated, "{0} 入座了", "{0} took a seat"),
        (词条.NetCatchingUp, "正在追上对战 {0}%", "Catching up with the battle {0}%"),
        (词条.NetPause, "暂停", "Pause"),
        (词条.NetResume, "继续", "Resume"),
        (词条.NetLobbyJoined, "已加入 {0} 的对战", "Joined the game at {0}"),
    ];

    // Made after the table, which static initialisers read in the order they stand.
    static readonly HashSet<词条> s_缺 = new();
    /// <summary>
    /// Has to stand below 表: static fields are initialised in the order they are written, and above
    /// it 建表 would loop over an ImmutableArray that is not set yet, which throws and makes the
    /// whole class unusable.
    /// </summary>
    static readonly ImmutableArray<Row?> s_行 = 建表();

    /// <summary>
    /// This reader and those after it share their name with the key they pass on. The compiler
    /// checks that the key exists, but not that the reader asks for its own, so a copied line that
    /// keeps the old key would show another text without any error.
    /// </summary>
    public static string Button_自定义_string(PreferenceStore prefs) => 取(prefs, 词条.Button_自定义_string);
    public static string Button_最大开始_string(PreferenceStore prefs) => 取(prefs, 词条.Button_最大开始_string);
    public static string 电脑数量_string(PreferenceStore prefs) => 取(prefs, 词条.电脑数量_string);
    public static string 障碍物数量_string(PreferenceStore prefs) => 取(prefs, 词条.障碍物数量_string);
    public static string 空塔数量_string(PreferenceStore prefs) => 取(prefs, 词条.空塔数量_string);
    public static string 自定义_开始_string(PreferenceStore prefs) => 取(prefs, 词条.自定义_开始_string);
    public static string 自定义_退出_string(PreferenceStore prefs) => 取(prefs, 词条.自定义_退出_string);
    public static string 设置text_string(PreferenceStore prefs) => 取(prefs, 词条.设置text_string);
    public static string 回到游戏text_string(PreferenceStore prefs) => 取(prefs, 词条.回到游戏text_string);
    public static string 返回菜单text_string(PreferenceStore prefs) => 取(prefs, 词条.返回菜单text_string);
    public static string 游戏难度_string(PreferenceStore prefs) => 取(prefs, 词条.游戏难度_string);
    /// <summary>
    /// The tutorial's lessons, from here to 新手教程7_string, have no text field in this class, so
    /// neither refill method reaches them. Whoever shows a lesson must call the reader again to get
    /// it in a newly chosen language. Some of them, this one included, carry colour tags and are
    /// meant for a text that reads such markup.
    /// </summary>
    public static string 新手教程1_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程1_string);
    public static string 新手教程2_1_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程2_1_string);
    public static string 新手教程2_2_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程2_2_string);
    public static string 新手教程3_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程3_string);
    public static string 新手教程4_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程4_string);
    public static string 新手教程5_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程5_string);
    public static string 新手教程6_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程6_string);
    public static string 新手教程7_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程7_string);
    public static string 新手教程_开始_string_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程_开始_string_string);
    public static string 新手教程_结束_string_string(PreferenceStore prefs) => 取(prefs, 词条.新手教程_结束_string_string);
    public static string 进入游戏_string(PreferenceStore prefs) => 取(prefs, 词条.进入游戏_string);
    /// <summary>
    /// The odd ending of this name and the next one is spelt the same way in the key, the reader,
    /// the text field and the refill list, so renaming it means changing all four together.
    /// </summary>
    public static string 游戏结束_游戏用时_stirng(PreferenceStore prefs) => 取(prefs, 词条.游戏结束_游戏用时_stirng);
    public static string 游戏结束_造成伤害_stirng(PreferenceStore prefs) => 取(prefs, 词条.游戏结束_造成伤害_stirng);
    public static string 游戏结束_秒灭的兵_string(PreferenceStore prefs) => 取(prefs, 词条.游戏结束_秒灭的兵_string);
    public static string 游戏结束_生成的兵_string(PreferenceStore prefs) => 取(prefs, 词条.游戏结束_生成的兵_string);
    public static string 游戏结束_返回菜单_string(PreferenceStore prefs) => 取(prefs, 词条.游戏结束_返回菜单_string);
    public static string 游戏结束_再来一局_string(PreferenceStore prefs) => 取(prefs, 词条.游戏结束_再来一局_string);
    /// <summary>
    /// The name has no ending like its neighbours because the key has none either; the lookup
    /// itself is the same.
    /// </summary>
    public static string 游戏结束_观看回放(PreferenceStore prefs) => 取(prefs, 词条.游戏结束_观看回放);
    public static string 设置_语言选择_string(PreferenceStore prefs) => 取(prefs, 词条.设置_语言选择_string);
    public static string 隐私政策_labe_string(PreferenceStore prefs) => 取(prefs, 词条.隐私政策_labe_string);
    /// <summary>
    /// The only reader that alters its text. The Chinese row holds the address mark inside a link,
    /// and Replace puts the given address there as it stands, without escaping. The English row has
    /// no such mark, so there the text comes back unchanged and the address plays no part. An empty
    /// address would leave the Chinese link with an empty target.
    /// </summary>
    public static string 隐私政策_string(PreferenceStore prefs, string 隐私政策地址) => 取(prefs, 词条.隐私政策_string).Replace(地址位, 隐私政策地址);
    public static string button_隐私政策_string(PreferenceStore prefs) => 取(prefs, 词条.button_隐私政策_string);

    // ---------------------------------------------------------------- the panels' texts, set in the scene

    public UiText? _text_Button_自定义_string;
    /// <summary>
    /// Like its neighbours, this reference may stay null: both refill methods skip a missing one,
    /// so a scene can leave out a panel without breaking the rest. The type is the same for all of
    /// them, so a text assigned to the wrong field shows the wrong words and raises no error.
    /// </summary>
    public UiText? _text_Button_最大开始_string;
    public UiText? _text_电脑数量_string;
    public UiText? _text_障碍物数量_string;
    public UiText? _text_空塔数量_string;
    public UiText? _text_自定义_开始_string;
    public UiText? _text_自定义_退出_string;
    public UiText? _text_设置text_string;
    public UiText? _text_回到游戏text_string;
    public UiText? _text_返回菜单text_string;
    public UiText? _text_游戏难度_string;
    /// <summary>
    /// Only the tutorial's opening and closing labels have fields; the lessons between them are
    /// fetched through their readers.
    /// </summary>
    public UiText? _text_新手教程_开始_string_string;
    public UiText? _text_新手教程_结束_string_string;
    public UiText? _text_进入游戏_string;
    public UiText? _text_游戏结束_游戏用时_stirng;
    public UiText? _text_游戏结束_造成伤害_stirng;
    public UiText? _text_游戏结束_秒灭的兵_string;
    public UiText? _text_游戏结束_生成的兵_string;
    public UiText? _text_游戏结束_返回菜单_string;
    public UiText? _text_游戏结束_再来一局_string;
    /// <summary>
    /// A new panel text needs more than a field such as this one: a key, a table row, a reader and
    /// a line in 可刷新的文本 as well. Without that last line the field is never filled, either when the
    /// scene is built or on a switch.
    /// </summary>
    public UiText? _text_游戏结束_观看回放;
    public UiText? _text_设置_语言选择_string;
    /// <summary>
    /// This field and the two below are left out of 可刷新的文本 on purpose of the rule stated there, so
    /// only 全部填写 writes them. After a switch they keep their old language until that method runs
    /// again or other code sets them.
    /// </summary>
    public UiText? _text_隐私政策_labe_string;
    /// <summary>
    /// Needs the privacy-policy address besides the preference store, unlike the other fields.
    /// </summary>
    public UiText? _text_隐私政策_string;
    public UiText? _text_button_隐私政策_string;

    /// <summary>The 21 references that <see cref="语言选择"/> refills, in order, each with its text's property.</summary>
    IEnumerable<(UiText? Text, Func<string> Value)> 可刷新的文本()
    {
        // Pairs a target with a function instead of a finished string, so the lookup happens only
        // for texts that pass the caller's checks, and at the moment of writing. The function
        // reads World.Prefs when it is called. Each line must name the same text twice, once as
        // field and once as reader, and nothing but care keeps the two in step.
        yield return (_text_Button_自定义_string, () => Button_自定义_string(World.Prefs));
        yield return (_text_Button_最大开始_string, () => Button_最大开始_string(World.Prefs));
        yield return (_text_电脑数量_string, () => 电脑数量_string(World.Prefs));
        yield return (_text_障碍物数量_string, () => 障碍物数量_string(World.Prefs));
        yield return (_text_空塔数量_string, () => 空塔数量_string(World.Prefs));
        yield return (_text_自定义_开始_string, () => 自定义_开始_string(World.Prefs));
        yield return (_text_自定义_退出_string, () => 自定义_退出_string(World.Prefs));
        yield return (_text_设置text_string, () => 设置text_string(World.Prefs));
        yield return (_text_回到游戏text_string, () => 回到游戏text_string(World.Prefs));
        yield return (_text_返回菜单text_string, () => 返回菜单text_string(World.Prefs));
        yield return (_text_游戏难度_string, () => 游戏难度_string(World.Prefs));
        // From here the pairs leave the menu and settings labels for the tutorial and the later
        // panels. The iterator reads each field only when the loop reaches its line, so a field
        // assigned after the component was created is still picked up on the next pass.
        yield return (_text_新手教程_开始_string_string, () => 新手教程_开始_string_string(World.Prefs));
        yield return (_text_新手教程_结束_string_string, () => 新手教程_结束_string_string(World.Prefs));
        yield return (_text_进入游戏_string, () => 进入游戏_string(World.Prefs));
        yield return (_text_游戏结束_游戏用时_stirng, () => 游戏结束_游戏用时_stirng(World.Prefs));
        yield return (_text_游戏结束_造成伤害_stirng, () => 游戏结束_造成伤害_stirng(World.Prefs));
        yield return (_text_游戏结束_秒灭的兵_string, () => 游戏结束_秒灭的兵_string(World.Prefs));
        yield return (_text_游戏结束_生成的兵_string, () => 游戏结束_生成的兵_string(World.Prefs));
        yield return (_text_游戏结束_返回菜单_string, () => 游戏结束_返回菜单_string(World.Prefs));
        yield return (_text_游戏结束_再来一局_string, () => 游戏结束_再来一局_string(World.Prefs));
        yield return (_text_游戏结束_观看回放, () => 游戏结束_观看回放(World.Prefs));
        // The label beside the language choice is in the list too, so it changes together with the
        // others when it is active. The list ends here: adding a consent text would make 语言选择
        // rewrite it on every switch.
        yield return (_text_设置_语言选择_string, () => 设置_语言选择_string(World.Prefs));
    }

    /// <summary>
    /// Refills the 21 panel texts whose own object is marked active (whatever its parents' state) from the current
    /// language. Hidden ones are left alone: each panel refills its texts when it is next enabled. The consent
    /// block's three texts are never touched here.
    /// </summary>
    public void 语言选择()
    {
        // The order of the tests matters, since && stops at the first that fails: the reference
        // must be set, then the text must still exist, and only then is its node asked for its own
        // active flag. value() runs after all three, so a skipped text costs no lookup. For
        // instance, a label switched off during a change from Chinese to English keeps its Chinese
        // words here.
        foreach (var (text, value) in 可刷新的文本())
            if (text is not null && text.Exists() && text.Node.ActiveSelf) text.Text = value();
    }

    /// <summary>Fills all 24 texts at once, hidden or not (the scene does this once when it is built).</summary>
    public void 全部填写()
    {
        // Uses the same pairs as 语言选择 but tests only for null, so texts on hidden panels get their
        // words too. Without this first pass a hidden panel would hold whatever its text objects
        // were built with until something else filled it.
        foreach (var (text, value) in 可刷新的文本())
            if (text is not null) text.Text = value();
        // The consent texts are written one by one because the shared list leaves them out. Each
        // has its own null test, so a scene with only some of them still gets those filled.
        if (_text_隐私政策_labe_string is not null) _text_隐私政策_labe_string.Text = 隐私政策_labe_string(World.Prefs);
        // The address is read from the session at this moment and becomes part of the string. A
        // later change of the session's address does not reach the shown text until it is filled
        // again, so the address has to be set before this call.
        if (_text_隐私政策_string is not null) _text_隐私政策_string.Text = 隐私政策_string(World.Prefs, World.Session().隐私政策地址);
        // The button's label comes from the same stored language as the agreement above it, so one
        // call leaves the whole consent block in a single language, provided the preference does
        // not change in between.
        if (_text_button_隐私政策_string is not null) _text_button_隐私政策_string.Text = button_隐私政策_string(World.Prefs);
    }
}
