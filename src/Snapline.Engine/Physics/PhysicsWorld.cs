using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>
/// The physics of the active scene, over Jitter2: the live bodies and colliders, the fixed-step
/// simulation (<see cref="FixedStep"/>) with its collision-begin callbacks, and ray queries for pointer
/// presses. World space, units and seconds.
/// </summary>
/// <remarks>
/// <para>
/// A collider belongs to the nearest live <see cref="RigidBody"/> on its object or above it, as one
/// shape of that body; a collider with none above it is a static body of its own that jumps to its
/// transform when that changes. Colliders that become live are built at the next step (so their
/// properties can be set after they are added); deactivating, destroying or disabling takes them out at
/// once. A dynamic body turns about its object's origin, so put the origin at its centre of mass.
/// </para>
/// <para>
/// A collision begins when two colliders start touching, once per pair; the callbacks run after the
/// step that found it, on the frame loop, in the order the colliders were built (so a run repeats
/// exactly), and skip colliders that stopped being live meanwhile. The callback of each side gets the
/// other collider's object. Reparenting a live collider under another body takes effect when it is
/// next made live.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly Platform _platform;
    private readonly Action<Jitter2.Dynamics.Arbiter> _onBeginCollide;
    private readonly Action<Jitter2.Collision.Island> _onIslandAsleep;
    private readonly Action<PressTarget> _testPressTarget;
    private readonly Jitter2.World.WorldStep _afterStepOnWorkers;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> _workOutWriteBack;

    internal PhysicsWorld(Platform platform)
    {
        _platform = platform;
        _onBeginCollide = OnBeginCollide;
        _onIslandAsleep = OnIslandAsleep;
        _testPressTarget = TestPressTarget;
        _afterStepOnWorkers = AfterStepOnWorkers;
        _workOutWriteBack = WorkOutWriteBack;
    }

    /// <summary>The stamps of every change the steps' skips look for.</summary>
    internal ChangeLog Changes { get; } = new();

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
