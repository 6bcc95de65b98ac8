using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Snapline.Engine;
using Snapline.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// A plain Jitter2 world holding copies of the game's built bodies, with the same shapes, poses,
/// motion types, masses, surfaces and damping, stepped the way the game steps (on one thread, or on
/// Jitter's workers too from as many awake bodies as the game): the anchor for the game's physics figures.
/// </summary>
/// <remarks>
/// A fair world does the work the game's does and no more: the capsule contacts through the same
/// Jitter hook, each new pair's surface from its two colliders as the game sets it, a copy removed in the frame its original left the game (a stickman past a death wall),
/// and no step while every body sleeps and nothing was written. A plain one is Jitter as it comes: its
/// own narrow phase, every body kept, every step run.
/// </remarks>
internal sealed class BareWorld : IDisposable
{
    private readonly World _world;
    private readonly List<Mirror> _mirrors = [];
    private readonly bool _parallel;
    private readonly CapsuleContacts? _contacts;
    private readonly Dictionary<ulong, Collider> _colliders = [];
    private float _accumulator;
    private bool _written = true;

    public BareWorld(Platform platform, bool parallel, bool fair)
    {
        _parallel = parallel;
        Fair = fair;
        _world = new World { Gravity = platform.Physics.Gravity, SolveMode = SolveMode.Deterministic };
        if (fair)
        {
            _contacts = new CapsuleContacts(_world);
            _world.BroadPhaseFilter = _contacts;
        }

        foreach (var simulated in platform.Physics.SimulatedBodies)
        {
            if (simulated.Body is not { } original)
            {
                continue;
            }

            var copy = _world.CreateRigidBody();
            foreach (var shape in simulated.Shapes)
            {
                // Press targets never push anything; the bare world has no use for them.
                if (!shape.Collider.IsPressTarget && shape.Shape is { } built)
                {
                    var clone = Clone(built);
                    copy.AddShape(clone, MassInertiaUpdateMode.Preserve);
                    _colliders[clone.ShapeId] = shape.Collider;
                }
            }

            if (copy.Shapes.Count == 0)
            {
                _world.Remove(copy);
                continue;
            }

            if (fair)
            {
                copy.BeginCollide += OnBeginCollide;
            }

            copy.MotionType = original.MotionType;
            copy.Position = original.Position;
            copy.Orientation = original.Orientation;
            copy.AllowedMotion = original.AllowedMotion;
            if (original.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                copy.SetMassInertia(original.InverseInertia, 1f / original.Mass, setAsInverse: true);
            }

            copy.Friction = original.Friction;
            copy.Restitution = original.Restitution;
            copy.Damping = original.Damping;
            copy.AffectedByGravity = original.AffectedByGravity;
            copy.EnableCcd = original.EnableCcd;
            if (original.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                copy.Velocity = original.Velocity;
                copy.AngularVelocity = original.AngularVelocity;
            }

            _mirrors.Add(new Mirror(copy, original, simulated));
        }
    }

    /// <summary>
    /// A fair world whose capsule contacts go through Jitter's locked registration even on one thread, as
    /// the game's did before: what the lock costs, side by side with the game's world.
    /// </summary>
    public bool LockedContacts { get; init; }

    /// <summary>Whether this is the fair anchor (same contacts, same live bodies, same skip) or plain Jitter.</summary>
    public bool Fair { get; }

    /// <summary>The Jitter world itself, for counting what its solver works on.</summary>
    public World World => _world;

    /// <summary>Jitter's timings of each stage of the last step, in milliseconds.</summary>
    public ReadOnlySpan<double> Timings => _world.DebugTimings;

    /// <summary>The copies with the bodies they were made from.</summary>
    public IReadOnlyList<Mirror> Mirrors => _mirrors;

    /// <summary>Bodies awake now.</summary>
    public int Awake => _world.RawData.ActiveRigidBodies.Length;

    /// <summary>Steps not run because every body slept and nothing was written (a fair world only).</summary>
    public long StepsSkipped { get; private set; }

    /// <summary>A sideways velocity written to <paramref name="mirror"/>'s copy, its fall kept, as the game writes its body's; skipped once the copy is gone.</summary>
    public void Push(Mirror mirror, System.Numerics.Vector3 velocity)
    {
        if (!mirror.Live)
        {
            return;
        }

        mirror.Copy.Velocity = velocity with { Y = mirror.Copy.Velocity.Y };
        _written = true;
    }

    /// <summary>Fixed steps of 1/100 s for a frame of <paramref name="seconds"/>, at most as many as the game runs.</summary>
    public void Frame(float seconds)
    {
        if (Fair)
        {
            FollowRemovals();
        }

        _accumulator += seconds;
        var steps = 0;
        while (_accumulator >= PhysicsWorld.FixedStep && steps < PhysicsWorld.MaxStepsPerFrame)
        {
            _accumulator -= PhysicsWorld.FixedStep;
            steps++;
            if (Fair && !_written && Awake == 0)
            {
                StepsSkipped++;
                continue;
            }

            _written = false;
            var onWorkers = _parallel && PhysicsWorld.WorthWorkers(_world);
            _contacts?.OnWorkers = onWorkers || LockedContacts;
            _world.Step(PhysicsWorld.FixedStep, multiThread: onWorkers);
        }
    }

    public void Dispose() => _world.Dispose();

    // As the game's world: a new pair's surface comes from its two colliders, not from the whole bodies.
    private void OnBeginCollide(Arbiter arbiter)
    {
        var (low, high) = JitterBridge.PairOf(arbiter);
        if (_colliders.TryGetValue(low, out var a) && _colliders.TryGetValue(high, out var b))
        {
            JitterBridge.SetSurface(arbiter, MathF.Max(0f, MathF.Max(a.Friction, b.Friction)), Math.Clamp(MathF.Max(a.Restitution, b.Restitution), 0f, 1f));
        }
    }

    // The game takes a body out of its world when its object goes (or its last collider does).
    private void FollowRemovals()
    {
        foreach (var mirror in _mirrors)
        {
            if (mirror.Live && mirror.Simulated.Body != mirror.Original)
            {
                mirror.Live = false;
                _world.Remove(mirror.Copy);
                _written = true;
            }
        }
    }

    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        TransformedShape moved => new TransformedShape(Clone(moved.OriginalShape), moved.Translation, moved.Transformation),
        _ => throw new NotSupportedException($"No copy for a {shape.GetType().Name}."),
    };

    /// <summary>A copy in the bare world and the game's body it was made from.</summary>
    internal sealed class Mirror(JBody copy, JBody original, SimulatedBody simulated)
    {
        public JBody Copy { get; } = copy;

        public JBody Original { get; } = original;

        public SimulatedBody Simulated { get; } = simulated;

        /// <summary>Whether the copy is still in its world.</summary>
        public bool Live { get; set; } = true;
    }
}
