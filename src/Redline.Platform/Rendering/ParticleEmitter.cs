using System.Numerics;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Platform.Rendering;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
}

/// <summary>
/// A particle effect (exhaust, dust, sparks, confetti). It simulates itself in game time; the host draws the
/// particles as camera-facing quads in the drawing layer named by <see cref="SortingLayer"/>.
/// </summary>
public sealed class ParticleEmitter
{
    private readonly List<Particle> _particles = [];
    private readonly Random _random;
    private float _carry;

    public ParticleEmitter(int seed = 1) => _random = new Random(seed);

    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>Runs on real time, so it keeps moving while the time scale is 0 (a results screen's confetti).</summary>
    public bool UnscaledTime { get; set; }
    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 20;
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 1f;
    public float Spread { get; set; } = 0.3f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.8f;
    public Rgba StartColor { get; set; } = new(200, 200, 200, 160);
    public Rgba EndColor { get; set; } = new(200, 200, 200, 0);
    public Vector3 Gravity { get; set; }

    /// <summary>Local emission direction (object space).</summary>
    public Vector3 Direction { get; set; } = -Vector3.UnitZ;
    public int MaxParticles { get; set; } = 200;

    /// <summary>Named drawing layer; screen-space layers ("UI", "Overlay") draw above the widgets of the same scene.</summary>
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }

    /// <summary>Particles emitted in screen space (reference units) instead of the world.</summary>
    public bool ScreenSpace { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;

    public void Burst(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    public void Simulate(float dt)
    {
        if (dt <= 0 || Owner is null)
        {
            return;
        }
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (Emitting && Owner.ActiveInHierarchy)
        {
            _carry += Rate * dt;
            while (_carry >= 1)
            {
                _carry -= 1;
                Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (_particles.Count >= MaxParticles || Owner is null)
        {
            return;
        }
        var t = Owner.Transform;
        var dir = ScreenSpace ? Direction : t.TransformDirection(Direction);
        var jitter = new Vector3(Rand(), Rand(), Rand()) * Spread;
        var origin = ScreenSpace ? t.LocalPosition : t.Position;
        _particles.Add(new Particle
        {
            Position = origin,
            Velocity = (dir + jitter) * Speed * (0.7f + (0.6f * (float)_random.NextDouble())),
            Life = Lifetime * (0.7f + (0.6f * (float)_random.NextDouble())),
            Size = StartSize,
        });
    }

    private float Rand() => ((float)_random.NextDouble() * 2) - 1;

    public Rgba ColorAt(in Particle p)
    {
        var f = Math.Clamp(p.Age / p.Life, 0, 1);
        static byte L(byte a, byte b, float f) => (byte)(a + ((b - a) * f));
        return new Rgba(L(StartColor.R, EndColor.R, f), L(StartColor.G, EndColor.G, f), L(StartColor.B, EndColor.B, f), L(StartColor.A, EndColor.A, f));
    }

    public float SizeAt(in Particle p) => StartSize + ((EndSize - StartSize) * Math.Clamp(p.Age / p.Life, 0, 1));
}
