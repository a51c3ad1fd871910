using Trelvik.Engine;

namespace Trelvik.Game;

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

    开始播放音效? 音效() => World.Find("Canvas")?.GetComponent<开始播放音效>();
}

/// <summary>
/// The firework's own timeline: starts its further launchers and announces the rockets as they rise; after
/// <see cref="爆炸时刻"/> seconds of game time it bursts a shower of sparks wherever each rocket is and announces
/// the burst.
/// </summary>
public sealed class 烟花时间线 : Component
{
    public float 爆炸时刻 = 1.0f;
    public int 每个火花数 = 40;

    /// <summary>Rockets launched with the first one (<see cref="烟花._fulizi"/>, which its opener starts).</summary>
    public ParticleSystem[] _发射器 = Array.Empty<ParticleSystem>();

    protected override void Start()
    {
        foreach (var p in _发射器) p.Play();
        GetComponent<烟花>()?.升起();
        Invoke(nameof(爆开), 爆炸时刻);
    }

    void 爆开()
    {
        var firework = GetComponent<烟花>();
        if (firework?._fulizi is not { } first || firework._zilizi is not { } burst) return;
        爆开(first, burst);
        foreach (var p in _发射器) 爆开(p, burst);
        firework.爆炸();
    }

    void 爆开(ParticleSystem rocket, ParticleSystem burst)
    {
        var at = burst.Node;
        foreach (var p in rocket.Particles.ToArray())
        {
            at.Position = new System.Numerics.Vector3(p.Position, at.Position.Z);
            burst.Emit(每个火花数);
        }
        rocket.Stop(true);
    }
}
