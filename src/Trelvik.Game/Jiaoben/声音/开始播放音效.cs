using Trelvik.Engine;

namespace Trelvik.Game;

// Stand-in until the sound player lands: plays the two battle effects straight on the audio device.
public sealed class 开始播放音效 : Component
{
    public void 拉线() => World.Audio.Backend.PlayOneShot(GameSounds.RouteDrawn, 1);
    public void 删除路线() => World.Audio.Backend.PlayOneShot(GameSounds.RouteDeleted, 1);
    public void 播放点击() => World.Audio.Backend.PlayOneShot(GameSounds.Click, 1);
}
