using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// Particles that are emitted, move, fade and die in game time, so "stopped" happens by itself. Play emits a burst
/// and then at the emission rate for the duration; Stop ends emission and lets the live ones finish.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] _particles = new Particle[32];
    int _count;
    float _emitClock;
    float _playTime;
    bool _emitting;
    uint _seed = 0x9E3779B9;

    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of life (alpha fades to this).</summary>
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public float StartLifetime { get; set; } = 0.6f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.15f;
    public float EndSizeFactor { get; set; } = 0.3f;
    /// <summary>Half angle of the emission cone in degrees around the node's up axis (180: all around).</summary>
    public float SpreadDegrees { get; set; } = 180f;
    public Vector2 Gravity { get; set; }
    public int Burst { get; set; } = 12;
    /// <summary>Particles per second while emitting after the burst.</summary>
    public float RateOverTime { get; set; }
    /// <summary>How long emission lasts after Play, in game seconds.</summary>
    public float Duration { get; set; } = 0.1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles { get; set; } = 256;
    public Sprite? Sprite { get; set; }
    /// <summary>Draw additively (sparks, glows).</summary>
    public bool Additive { get; set; }
    public int SortingOrder { get; set; } = 10;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public bool IsPlaying => _emitting || _count > 0;

    public bool IsStopped => !IsPlaying;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        _emitting = true;
        _playTime = 0;
        _emitClock = 0;
        Emit(Burst);
    }

    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Emit(int n)
    {
        var origin = Node.Position;
        var up = Node.Rotation + 90f;
        for (var i = 0; i < n && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            var ang = (up + (Next() * 2 - 1) * SpreadDegrees) * MathF.PI / 180f;
            var speed = StartSpeed * (0.6f + 0.4f * Next());
            _particles[_count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * speed,
                Life = StartLifetime * (0.7f + 0.3f * Next()),
                Size = StartSize * (0.7f + 0.6f * Next()),
                Spin = (Next() * 2 - 1) * 180f,
                Color = StartColor,
            };
        }
    }

    float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        if (_emitting)
        {
            _playTime += dt;
            if (RateOverTime > 0)
            {
                _emitClock += dt * RateOverTime;
                var k = (int)_emitClock;
                if (k > 0)
                {
                    _emitClock -= k;
                    Emit(k);
                }
            }
            if (_playTime >= Duration)
            {
                if (Loop) _playTime = 0;
                else _emitting = false;
            }
        }
        var start = StartColor;
        var end = new Color(start.R * EndColor.R, start.G * EndColor.G, start.B * EndColor.B, EndColor.A);
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            var t = p.Age / p.Life;
            p.Color = Color.Lerp(start, end, t);
            _particles[w++] = p;
        }
        _count = w;
    }

    /// <summary>The size of a particle now (shrinks over its life).</summary>
    public float SizeOf(in Particle p) => p.Size * (1 + (EndSizeFactor - 1) * (p.Age / p.Life));
}
