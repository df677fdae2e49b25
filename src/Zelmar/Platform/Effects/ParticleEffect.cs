using System.Numerics;

namespace Zelmar.Platform.Effects;

/// <summary>One piece of confetti, in the units of the effect's view.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Rotation;
    public float Spin;
    public Vector2 Size;
    public Color Color;
    public float Age;
    public float Lifetime;

    public readonly bool Alive => Age < Lifetime;
}

/// <summary>
/// A burst of confetti thrown up from the bottom of its view that flutters down. The pieces
/// live in a fixed pool, so a burst makes nothing new while it plays.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const float Gravity = -1500f;
    private const float Drag = 0.9f;

    private readonly Particle[] particles;
    private readonly Color[] palette;
    private readonly Random random;

    public ParticleEffect(int count, Color[] palette, Random? random = null)
    {
        particles = new Particle[count];
        this.palette = palette;
        this.random = random ?? new Random();
    }

    public ReadOnlySpan<Particle> Particles => particles;

    public bool IsPlaying { get; private set; }

    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        IsPlaying = true;
        var half = View.Size / 2f;
        for (var i = 0; i < particles.Length; i++)
        {
            // Two fountains from the lower corners, thrown up and towards the middle.
            var fromLeft = i % 2 == 0;
            var angle = (fromLeft ? 62f : 118f) + ((random.NextSingle() - 0.5f) * 36f);
            var speed = 1500f + (random.NextSingle() * 1100f);
            var radians = angle * MathF.PI / 180f;
            particles[i] = new Particle
            {
                Position = new Vector2(fromLeft ? -half.X : half.X, -half.Y),
                Velocity = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * speed,
                Rotation = random.NextSingle() * 360f,
                Spin = (random.NextSingle() - 0.5f) * 900f,
                Size = new Vector2(14f + (random.NextSingle() * 14f), 22f + (random.NextSingle() * 18f)),
                Color = palette[random.Next(palette.Length)],
                Age = 0f,
                Lifetime = 2.2f + (random.NextSingle() * 1.2f),
            };
        }

        View.Stage?.MarkAnimating();
    }

    /// <summary>Clears the pieces still in the air.</summary>
    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        Array.Clear(particles);
        View.Stage?.MarkDirty();
    }

    protected internal override void OnUpdate(double elapsedSeconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        var dt = (float)elapsedSeconds;
        var drag = MathF.Pow(Drag, dt * 4f);
        var alive = false;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive)
            {
                continue;
            }

            p.Age += dt;
            p.Velocity = new Vector2(p.Velocity.X * drag, (p.Velocity.Y * drag) + (Gravity * dt));

            // Paper falls slowly: once it drops, air resistance caps its speed and it sways.
            if (p.Velocity.Y < -420f)
            {
                p.Velocity.Y = -420f;
            }

            p.Position += p.Velocity * dt;
            p.Position.X += MathF.Sin((p.Age * 5f) + i) * 60f * dt;
            p.Rotation += p.Spin * dt;
            alive |= p.Alive;
        }

        IsPlaying = alive;
        View.Stage?.MarkAnimating();
        View.Stage?.MarkDirty();
    }
}
