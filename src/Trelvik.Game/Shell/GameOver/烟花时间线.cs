using Trelvik.Engine;

namespace Trelvik.Game.Shell.GameOver;

/// <summary>
/// The firework's own timeline, in volleys: it launches the rockets (the first launcher, <see cref="烟花._fulizi"/>,
/// is started by whoever shows the firework) and announces them; <see cref="爆炸时刻"/> seconds of game time later
/// it bursts a shower of sparks wherever each rocket is and announces the burst; then the next volley rises.
/// </summary>
public sealed class 烟花时间线 : Component
{
    public float 爆炸时刻 = 1.05f;
    public int 每个火花数 = 60;

    /// <summary>How many volleys rise, one after another.</summary>
    public int 轮数 = 3;

    /// <summary>Rockets launched with the first one.</summary>
    public ParticleSystem[] _发射器 = Array.Empty<ParticleSystem>();

    int _已放;

    protected override void Start()
    {
        foreach (var p in _发射器) p.Play();
        升空();
    }

    void 升空()
    {
        _已放++;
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
        if (_已放 >= 轮数) return;
        first.Play();
        foreach (var p in _发射器) p.Play();
        升空();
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
