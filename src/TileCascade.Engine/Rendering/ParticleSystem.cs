using System.Numerics;
using TileCascade.Engine.Animation;

namespace TileCascade.Engine.Rendering;

/// <summary>One live particle: where it is, how it moves, how long it has lived.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public float Spin;
    public float Angle;
}

/// <summary>
/// Camera-facing sprites emitted on request from the object's position, moving under their own
/// velocity and gravity in game time, fading and growing along their life. Emission allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] particles = new Particle[64];
    int count;

    /// <summary>The look of every particle: its texture and blending (normally Transparent).</summary>
    public Material? Material { get; set; }

    public float StartLifetime { get; set; } = 0.6f;
    public float StartSpeed { get; set; } = 2f;

    /// <summary>How far the start speed varies either way, as a fraction.</summary>
    public float SpeedVariation { get; set; } = 0.3f;

    public float StartSize { get; set; } = 0.5f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color[]? RandomColors { get; set; }

    /// <summary>Emission directions: 0 along the object's up axis only, 1 anywhere in the upper half-sphere.</summary>
    public float Spread { get; set; } = 1f;

    public float GravityModifier { get; set; }

    /// <summary>Spin in degrees per second, at random up to this either way.</summary>
    public float MaxSpin { get; set; }

    /// <summary>Size factor along the life (0 … 1).</summary>
    public AnimationCurve SizeOverLifetime { get; set; } = AnimationCurve.Constant(1);

    /// <summary>Alpha factor along the life (0 … 1).</summary>
    public AnimationCurve AlphaOverLifetime { get; set; } = AnimationCurve.Linear(0, 1, 1, 0);

    public int MaxParticles { get; set; } = 1000;

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Emits <paramref name="n"/> particles at once (fewer if <see cref="MaxParticles"/> would be exceeded).</summary>
    public void Emit(int n)
    {
        n = Math.Min(n, MaxParticles - count);
        if (n <= 0)
            return;
        if (count + n > particles.Length)
            Array.Resize(ref particles, Math.Max(count + n, particles.Length * 2));
        Vector3 origin = Object.Position;
        Quaternion rotation = Object.Rotation;
        for (int i = 0; i < n; i++)
        {
            Vector3 dir = RandomDirection();
            float speed = StartSpeed * (1 + Scene.Looks.Range(-SpeedVariation, SpeedVariation));
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(dir, rotation) * speed,
                Lifetime = StartLifetime,
                Size = StartSize,
                Color = RandomColors is { Length: > 0 } colors ? colors[Scene.Looks.Range(0, colors.Length)] : StartColor,
                Spin = MaxSpin == 0 ? 0 : Scene.Looks.Range(-MaxSpin, MaxSpin),
                Angle = Scene.Looks.Range(0f, 360f),
            };
        }
    }

    public void Clear() => count = 0;

    /// <summary>The size and colour of a particle now, after its life curves.</summary>
    public (float Size, Color Color) Look(in Particle p)
    {
        float t = p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime;
        return (p.Size * SizeOverLifetime.Evaluate(t), p.Color with { A = p.Color.A * AlphaOverLifetime.Evaluate(t) });
    }

    Vector3 RandomDirection()
    {
        float angle = Scene.Looks.Range(0f, MathF.PI * 2);
        float tilt = Scene.Looks.Range(0f, Spread * MathF.PI / 2);
        return new Vector3(MathF.Cos(angle) * MathF.Sin(tilt), MathF.Cos(tilt), MathF.Sin(angle) * MathF.Sin(tilt));
    }

    protected internal override void OnUpdate()
    {
        if (count == 0)
            return;
        float dt = Time.DeltaTime;
        Vector3 gravity = new(0, -9.81f * GravityModifier, 0);
        for (int i = count - 1; i >= 0; i--)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
    }

    protected internal override void OnActivate() => Scene.ParticleSystems.Add(this);

    protected internal override void OnDeactivate()
    {
        Scene.ParticleSystems.Remove(this);
        count = 0;
    }
}
