namespace Trelvik.Game;

/// <summary>
/// The key of every text a player can see. Each key has exactly one row in the language table (<see cref="语言"/>),
/// with its Chinese and its English text; a test keeps every key matched by a row. The first 32 are the table's
/// named texts, under their property names.
/// </summary>
public enum 词条
{
    Button_自定义_string,
    Button_最大开始_string,
    电脑数量_string,
    障碍物数量_string,
    空塔数量_string,
    自定义_开始_string,
    自定义_退出_string,
    设置text_string,
    回到游戏text_string,
    返回菜单text_string,
    游戏难度_string,
    新手教程1_string,
    新手教程2_1_string,
    新手教程2_2_string,
    新手教程3_string,
    新手教程4_string,
    新手教程5_string,
    新手教程6_string,
    新手教程7_string,
    新手教程_开始_string_string,
    新手教程_结束_string_string,
    进入游戏_string,
    游戏结束_游戏用时_stirng,
    游戏结束_造成伤害_stirng,
    游戏结束_秒灭的兵_string,
    游戏结束_生成的兵_string,
    游戏结束_返回菜单_string,
    游戏结束_再来一局_string,
    设置_语言选择_string,
    隐私政策_labe_string,
    隐私政策_string,
    button_隐私政策_string,

    // The shell.
    游戏名,
    需同意隐私政策,
    拒绝,
    开始教程,
    音量,
    难度简单,
    难度困难,
    语言中文,
    语言英文,

    // The items.
    道具已在使用中,
    成功使用道具停止出兵,
    成功使用道具出兵加速,
    广告初始化失败,
    请稍候正在加载广告,
    没有网络使用不了道具,
    停止出兵说明,
    出兵加速说明,
    剩余次数,
    收起,

    // Reading a battle: faction marks, tower cards, answers to refused actions.
    阵营标记设置,

    // The advert service's own panel.
    跳过,
    广告标记,
    测试广告标记,
}
