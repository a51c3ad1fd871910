using Trelvik.Engine;

namespace Trelvik.Game.Scene.Parts;

/// <summary>The music and the sound effects.</summary>
public sealed class SoundPart : IScenePart
{
    /// <summary>
    /// "声音管理" with its two sources (music, effects), inactive until the entrance activates it (at once when the
    /// scene opens straight on a battle, since no entrance runs then), and the sound-effect player on "Canvas".
    /// </summary>
    void IScenePart.Build(GameScene scene)
    {
        var w = scene.World;
        // The clips are handed over unmade: the window's host has them made in the background from its first
        // moment, and a headless world, which plays into no device, never needs their samples.
        var node = w.CreateNode("声音管理");
        node.SetActive(false);
        var manager = node.AddComponent<声音管理>();
        var music = node.AddComponent<AudioSource>();
        music.Clip = GameSounds.Music;
        music.Loop = true;
        var effects = node.AddComponent<AudioSource>();
        manager._声音源 = music;
        manager._音效源 = effects;
        scene.SoundManager = node;

        var player = scene.Canvas.AddComponent<开始播放音效>();
        player._普通点击 = GameSounds.Click;
        player._胜利 = GameSounds.Victory;
        player._失败 = GameSounds.Defeat;
        player._拉线 = GameSounds.RouteDrawn;
        player._删除路线 = GameSounds.RouteDeleted;
        player._烟花升起 = GameSounds.FireworkRise;
        player._烟花爆开 = GameSounds.FireworkBurst;
        player._拒绝 = GameSounds.Refused;

        if (scene.Options.StartRandomBattle) node.SetActive(true);
    }
}
