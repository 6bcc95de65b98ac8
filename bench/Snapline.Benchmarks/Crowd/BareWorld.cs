using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Snapline.Engine;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Crowd;
using Snapline.Game.Flow;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// A plain Jitter2 world holding copies of the game's built bodies, with the same shapes, poses,
/// motion types, masses, surfaces and damping, stepped the way the game steps (on one thread, or on
/// Jitter's workers too from as many awake bodies as the game): the anchor for the game's physics figures.
/// </summary>
/// <remarks>
/// A fair world does the work the game's does and no more: the capsule contacts through the same
/// Jitter hook, each new pair's surface from its two colliders as the game sets it, the game's death-wall
/// rule on its own copies (a stickman that touches a death wall, or one the game's manager lists falling
/// well below it, leaves after that step), any other body removed in the frame its original left the
/// game, and no step while every body sleeps and nothing was written. A plain one is Jitter as it comes:
/// its own narrow phase, every body kept, every step run.
/// </remarks>
internal sealed class BareWorld : IDisposable
{
    private readonly World _world;
    private readonly List<Mirror> _mirrors = [];
    private readonly bool _parallel;
    private readonly CapsuleContacts? _contacts;
    private readonly Dictionary<ulong, Collider> _colliders = [];
    private readonly Dictionary<ulong, Mirror> _stickmanShapes = [];
    private readonly HashSet<ulong> _deathWallShapes = [];
    private readonly List<Mirror> _touchedWall = [];
    private readonly List<Transform> _deathWalls = [];
    private float _accumulator;
    private bool _written = true;

    public BareWorld(Platform platform, bool parallel, bool fair)
    {
        _parallel = parallel;
        Fair = fair;

        // Steps fall in the same frames as the game's, so a frame times the same number of steps in each world.
        _accumulator = platform.Physics.Accumulated;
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
            var stickman = simulated.Owner.SceneObject.Tag == StickmanTemplate.Tag;
            var mirror = new Mirror(copy, original, simulated) { Stickman = stickman };
            foreach (var shape in simulated.Shapes)
            {
                // Press targets never push anything; the bare world has no use for them.
                if (!shape.Collider.IsPressTarget && shape.Shape is { } built)
                {
                    var clone = Clone(built);
                    copy.AddShape(clone, MassInertiaUpdateMode.Preserve);
                    _colliders[clone.ShapeId] = shape.Collider;
                    if (stickman)
                    {
                        _stickmanShapes[clone.ShapeId] = mirror;
                    }
                    else if (shape.Collider.SceneObject.Find<DeathWall>() is not null)
                    {
                        _deathWallShapes.Add(clone.ShapeId);
                        _deathWalls.Add(shape.Collider.Transform);
                    }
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

            _mirrors.Add(mirror);
            LiveStickmen += stickman ? 1 : 0;
        }
    }

    /// <summary>
    /// A fair world whose capsule contacts go through Jitter's locked registration even on one thread, as
    /// the game's did before: what the lock costs, side by side with the game's world.
    /// </summary>
    public bool LockedContacts { get; init; }

    /// <summary>Whether this is the fair anchor (same contacts, the same death walls, same skip) or plain Jitter.</summary>
    public bool Fair { get; }

    /// <summary>The Jitter world itself, for counting what its solver works on.</summary>
    public World World => _world;

    /// <summary>Jitter's timings of each stage of the last step, in milliseconds.</summary>
    public ReadOnlySpan<double> Timings => _world.DebugTimings;

    /// <summary>The copies with the bodies they were made from.</summary>
    public IReadOnlyList<Mirror> Mirrors => _mirrors;

    /// <summary>Stickmen still in this world.</summary>
    public int LiveStickmen { get; private set; }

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
            ApplyRemovals();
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
            RemoveTouchedWall();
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

        // Raised on both bodies of the pair: the stickman is queued once.
        var stickman = _deathWallShapes.Contains(low) ? high : _deathWallShapes.Contains(high) ? low : 0UL;
        if (stickman != 0UL && _stickmanShapes.TryGetValue(stickman, out var mirror) && mirror.Live && !_touchedWall.Contains(mirror))
        {
            _touchedWall.Add(mirror);
        }
    }

    // The game takes out a stickman that touched a death wall right after the step that found it.
    private void RemoveTouchedWall()
    {
        foreach (var mirror in _touchedWall)
        {
            Drop(mirror);
        }

        _touchedWall.Clear();
    }

    private void Drop(Mirror mirror)
    {
        if (mirror.Live)
        {
            mirror.Live = false;
            _world.Remove(mirror.Copy);
            _written = true;
            LiveStickmen -= mirror.Stickman ? 1 : 0;
        }
    }

    // The copies follow the game's rules, not the game's bodies: after the first frames the two crowds
    // part (contact order and warm starts differ), and a copy removed because its original touched the
    // water may stand in the middle of this world's crowd while its own stickmen lie in the water.
    private void ApplyRemovals()
    {
        var listed = GameManager.Instance?._stickmanAnimatorsList;
        var floor = float.NegativeInfinity;
        foreach (var wall in _deathWalls)
        {
            floor = MathF.Max(floor, wall.Position.Y - DeathWall.PassedBelow);
        }

        foreach (var mirror in _mirrors)
        {
            if (!mirror.Live)
            {
                continue;
            }

            if (!mirror.Stickman)
            {
                if (mirror.Simulated.Body != mirror.Original)
                {
                    Drop(mirror);
                }
            }
            else if (mirror.Copy.Position.Y < floor && listed is not null && IsListed(listed, mirror))
            {
                Drop(mirror);
            }
        }
    }

    private static bool IsListed(List<Snapline.Engine.Animation.Animator> listed, Mirror mirror)
    {
        foreach (var animator in listed)
        {
            if (animator.SceneObject == mirror.Simulated.Owner.SceneObject)
            {
                return true;
            }
        }

        return false;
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

        /// <summary>Whether the body is a stickman's, which the death walls remove.</summary>
        public bool Stickman { get; init; }
    }
}
