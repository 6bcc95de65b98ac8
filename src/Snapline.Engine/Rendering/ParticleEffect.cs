using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>A burst of coloured billboards thrown from the object's position; the host draws <see cref="Particles"/>.</summary>
public sealed class ParticleEffect : Behaviour
{
    private readonly List<Particle> _particles = [];

    /// <summary>Particles thrown by one <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 60;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 2f;

    /// <summary>Starting speed in units per second.</summary>
    public float Speed { get; set; } = 8f;

    /// <summary>Edge length of a billboard in world units.</summary>
    public float Size { get; set; } = 0.25f;

    /// <summary>Units per second squared pulling the particles down.</summary>
    public float Gravity { get; set; } = 9f;

    /// <summary>How fast each billboard spins and flutters as it falls: 1 as drawn by default, 0 not at all.</summary>
    public float Flutter { get; set; } = 1f;

    /// <summary>The colours particles are given in turn.</summary>
    public IReadOnlyList<Color> Colors { get; set; } = [Color.White];

    /// <summary>The live particles.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Whether any particle is alive.</summary>
    public bool IsPlaying => _particles.Count > 0;

    /// <summary>Times <see cref="Play"/> was called.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Throws a new burst upward in a cone.</summary>
    public void Play()
    {
        PlayCount++;
        var origin = Transform.Position;
        for (var i = 0; i < BurstCount; i++)
        {
            var angle = Random.Range(0f, MathF.Tau);
            var spread = Random.Range(0.2f, 0.9f);
            var direction = Vector3.Normalize(new Vector3(MathF.Cos(angle) * spread, 1f, MathF.Sin(angle) * spread));
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = direction * Speed * Random.Range(0.6f, 1f),
                Lifetime = Lifetime * Random.Range(0.7f, 1f),
                Color = Colors[i % Colors.Count],
                Size = Size,
            });
        }
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity -= new Vector3(0, Gravity * dt, 0);
            p.Velocity *= 1f - MathF.Min(1f, 1.2f * dt);
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
    }
}
