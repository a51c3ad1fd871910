using Trelvik.Engine;

namespace Trelvik.Game.Shell.GameOver;

/// <summary>The firework of a victory: plays its rising sound with the rocket and its burst sound with the burst.</summary>
public sealed class 烟花 : Component
{
    /// <summary>The rising rocket.</summary>
    public ParticleSystem? _fulizi;

    /// <summary>The burst.</summary>
    public ParticleSystem? _zilizi;

    public void 升起()
    {
        if (_fulizi is { ParticleCount: > 0 }) 音效()?.烟花升起();
    }

    public void 爆炸()
    {
        if (_zilizi is { ParticleCount: > 0 }) 音效()?.烟花爆开();
    }

    开始播放音效? 音效() => 开始播放音效.Of(World);
}
