using Trelvik.Engine;

namespace Trelvik.Game;

// Stand-in until the sound player lands: silent.
public sealed class 开始播放音效 : Component
{
    public int 拉线次数;
    public int 删除路线次数;
    public void 拉线() => 拉线次数++;
    public void 删除路线() => 删除路线次数++;
}
