using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>
/// The physics of the active scene: the live bodies and colliders, the fixed-step simulation with its
/// collision-begin callbacks, and ray queries for pointer presses. World space, units and seconds.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly Platform _platform;
    private readonly ContactFilter _filter;
    private readonly Action<Jitter2.Dynamics.Arbiter> _onBeginCollide;

    internal PhysicsWorld(Platform platform)
    {
        _platform = platform;
        _filter = new ContactFilter(this);
        _onBeginCollide = OnBeginCollide;
    }

    /// <summary>Gravity in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The live colliders.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The live rigid bodies.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>The nearest enabled, live collider along the ray within <paramref name="maxDistance"/>, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var found = false;
        foreach (var collider in _colliders)
        {
            if (collider.Raycast(ray) is { } distance && distance <= maxDistance && (!found || distance < hit.Distance))
            {
                hit = new RaycastHit(collider, distance, ray.At(distance));
                found = true;
            }
        }

        return found;
    }

    internal void Add(Collider collider)
    {
        _colliders.Add(collider);
        OnAdded(collider);
    }

    internal void Remove(Collider collider)
    {
        if (_colliders.Remove(collider))
        {
            OnRemoved(collider);
        }
    }

    internal void Add(RigidBody body)
    {
        _bodies.Add(body);
        OnAdded(body);
    }

    internal void Remove(RigidBody body)
    {
        if (_bodies.Remove(body))
        {
            OnRemoved(body);
        }
    }
}
