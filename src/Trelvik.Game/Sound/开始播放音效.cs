using Trelvik.Engine;

namespace Trelvik.Game.Sound;

/// <summary>
/// The sound-effect player on "Canvas": every part of the game plays its effects through here. Each effect plays
/// once on the sound manager's effects source and overlaps whatever is still playing. Before the sound manager
/// exists (or after it is gone) the calls do nothing.
/// </summary>
public sealed class 开始播放音效 : Component
{
    /// <summary>The scene's player, on "Canvas", or none.</summary>
    public static 开始播放音效? Of(World world) => world.Find("Canvas")?.GetComponent<开始播放音效>();

    public AudioClip? _普通点击;
    public AudioClip? _胜利;
    public AudioClip? _失败;
    public AudioClip? _拉线;
    public AudioClip? _删除路线;
    public AudioClip? _烟花升起;
    public AudioClip? _烟花爆开;

    /// <summary>The soft refusal: a route the player drew that cannot be laid.</summary>
    public AudioClip? _拒绝;

    public void 播放点击() => 播放(_普通点击);
    public void 游戏胜利() => 播放(_胜利);
    public void 游戏失败() => 播放(_失败);
    public void 拉线() => 播放(_拉线);
    public void 删除路线() => 播放(_删除路线);
    public void 烟花升起() => 播放(_烟花升起);
    public void 烟花爆开() => 播放(_烟花爆开);
    public void 拒绝() => 播放(_拒绝);

    /// <summary>Mutes (true) or unmutes (false) the background music.</summary>
    public void 打开关闭背景音乐(bool onOff) => Manager()?.TooggleMusic(onOff);

    void 播放(AudioClip? clip) => Manager()?.PlaySound(clip);

    声音管理? Manager() => 声音管理.Of(World);
}
