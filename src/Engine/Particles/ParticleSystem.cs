using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Particles;

/// <summary>
/// A small particle emitter: while playing it emits particles at its object's position (a burst
/// on play, then a steady rate), moves them by their speed and a constant acceleration over
/// scaled time, fades their colour and size over their life and draws each as a square world
/// quad at its sorting place. Play, stop and clear can reach the emitters among its children.
/// </summary>
public sealed class ParticleSystem : RendererComponent
{
    private readonly List<Particle> particles = new();
    private float emitDebt;
    private float playedFor;

    /// <summary>Image of one particle; none draws plain squares.</summary>
    public ImageAsset? Image { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Side of a particle in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.05f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst { get; set; }

    /// <summary>World velocity at birth, in units per second.</summary>
    public Vector2 StartVelocity { get; set; } = new(0f, 1f);

    /// <summary>Random change of the birth velocity, up to this much either way on each axis.</summary>
    public Vector2 VelocitySpread { get; set; }

    /// <summary>Random offset of the birth position from the object, up to this much either way.</summary>
    public Vector2 PositionSpread { get; set; }

    /// <summary>Constant acceleration, in units per second squared.</summary>
    public Vector2 Acceleration { get; set; }

    public int MaxParticles { get; set; } = 200;

    /// <summary>Keeps emitting until stopped; otherwise emission ends after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    public float Duration { get; set; } = 1f;

    public bool PlayOnStart { get; set; }

    /// <summary>True while emitting.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsAliveAndBusy => IsPlaying || particles.Count > 0;

    public int ParticleCount => particles.Count;

    /// <summary>Starts emitting (with a burst when set).</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p =>
        {
            p.IsPlaying = true;
            p.playedFor = 0f;
            p.emitDebt = 0f;
            p.Emit(p.Burst);
        });
    }

    /// <summary>Stops emitting; living particles finish their life unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, p =>
        {
            p.IsPlaying = false;
            if (clear)
            {
                p.particles.Clear();
            }
        });
    }

    /// <summary>Removes every living particle; emission goes on if it was playing.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.particles.Clear());

    /// <summary>Emits particles now, up to <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        var random = Runtime.Random;
        var origin = Transform.Position;
        for (var i = 0; i < count && particles.Count < Math.Max(0, MaxParticles); i++)
        {
            var offset = new Vector3(Spread(random, PositionSpread.X), Spread(random, PositionSpread.Y), 0f);
            var velocity = StartVelocity + new Vector2(Spread(random, VelocitySpread.X), Spread(random, VelocitySpread.Y));
            particles.Add(new Particle { Position = origin + offset, Velocity = velocity, Age = 0f });
        }
    }

    /// <summary>Moves the system on by <paramref name="delta"/> seconds.</summary>
    public void Advance(float delta)
    {
        if (delta <= 0f || !float.IsFinite(delta))
        {
            return;
        }

        var life = Lifetime > 0f ? Lifetime : 0f;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += delta;
            if (p.Age >= life)
            {
                particles.RemoveAt(i);
                continue;
            }

            p.Velocity += Acceleration * delta;
            p.Position += new Vector3(p.Velocity * delta, 0f);
            particles[i] = p;
        }

        if (!IsPlaying)
        {
            return;
        }

        playedFor += delta;
        if (!Looping && playedFor >= Duration)
        {
            IsPlaying = false;
            return;
        }

        if (EmissionRate > 0f && float.IsFinite(EmissionRate))
        {
            emitDebt += EmissionRate * delta;
            var whole = (int)emitDebt;
            emitDebt -= whole;
            Emit(whole);
        }
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart)
        {
            Play(withChildren: false);
        }
    }

    protected internal override void OnFrame() => Advance(Runtime.Time.Delta);

    protected internal override void OnDisabled()
    {
        IsPlaying = false;
        particles.Clear();
    }

    protected internal override void Emit(RenderContext context)
    {
        var life = Lifetime > 0f ? Lifetime : 1f;
        foreach (var p in particles)
        {
            var t = Math.Clamp(p.Age / life, 0f, 1f);
            var half = (StartSize + ((EndSize - StartSize) * t)) / 2f;
            if (half <= 0f)
            {
                continue;
            }

            var color = Lerp(StartColor, EndColor, t);
            var c = p.Position;
            context.AddWorldQuad(Image, new RectF(0, 0, 1, 1), c + new Vector3(-half, -half, 0f), c + new Vector3(half, -half, 0f), c + new Vector3(half, half, 0f), c + new Vector3(-half, half, 0f), color, Owner.Name);
        }
    }

    private static float Spread(Random random, float amount) => amount == 0f ? 0f : (((float)random.NextDouble() * 2f) - 1f) * amount;

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        foreach (var system in Owner.GetComponentsInChildren<ParticleSystem>())
        {
            action(system);
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age;
    }
}
