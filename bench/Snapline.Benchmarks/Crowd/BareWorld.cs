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
internal sealed class BareWorld : IDisposable
{
    private readonly World _world;
    private readonly List<(JBody Copy, JBody Original)> _pairs = [];
    private readonly bool _parallel;
    private float _accumulator;

    public BareWorld(Platform platform, bool parallel)
    {
        _parallel = parallel;
        _world = new World { Gravity = platform.Physics.Gravity, SolveMode = SolveMode.Deterministic };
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
                    copy.AddShape(Clone(built), MassInertiaUpdateMode.Preserve);
                }
            }

            if (copy.Shapes.Count == 0)
            {
                _world.Remove(copy);
                continue;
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

            _pairs.Add((copy, original));
        }
    }

    /// <summary>Jitter's timings of each stage of the last step, in milliseconds.</summary>
    public ReadOnlySpan<double> Timings => _world.DebugTimings;

    /// <summary>The copies with the bodies they were made from.</summary>
    public IReadOnlyList<(JBody Copy, JBody Original)> Pairs => _pairs;

    /// <summary>Fixed steps of 1/100 s for a frame of <paramref name="seconds"/>, at most as many as the game runs.</summary>
    public void Frame(float seconds)
    {
        _accumulator += seconds;
        var steps = 0;
        while (_accumulator >= PhysicsWorld.FixedStep && steps < PhysicsWorld.MaxStepsPerFrame)
        {
            _accumulator -= PhysicsWorld.FixedStep;
            _world.Step(PhysicsWorld.FixedStep, multiThread: _parallel && PhysicsWorld.WorthWorkers(_world));
            steps++;
        }
    }

    public void Dispose() => _world.Dispose();

    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        TransformedShape moved => new TransformedShape(Clone(moved.OriginalShape), moved.Translation, moved.Transformation),
        _ => throw new NotSupportedException($"No copy for a {shape.GetType().Name}."),
    };
}
