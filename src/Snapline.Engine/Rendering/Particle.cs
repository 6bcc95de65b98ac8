using System.Numerics;

namespace Snapline.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World velocity, units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Its colour.</summary>
    public Color Color;

    /// <summary>Edge length of its billboard in world units.</summary>
    public float Size;
}
