using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Snapline.Engine.Scenes;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Snapline.Engine.Physics;

// Which collider belongs to which Jitter body, and building and tearing down those bodies.
// A collider belongs to the nearest live RigidBody on its object or above it, as one shape of that
// body's compound; a collider with none above it is a static body of its own at its own transform.
public sealed partial class PhysicsWorld
{
    // Shapes thinner than this are clamped: Jitter refuses empty shapes, and stickmen grow in from scale 0.
    private const float MinExtent = CapsuleContacts.MinExtent;

    private readonly List<SimulatedBody> _simulated = [];
    private readonly List<SimulatedShape> _pending = [];
    private readonly Dictionary<ulong, SimulatedShape> _shapesById = [];
    private readonly List<Collider> _regroup = [];
    private readonly List<RigidBody> _nestCheck = [];
    private World? _world;
    private CapsuleContacts? _contacts;

    // Some body sits above or below another: one body's step moves the other's transform.
    private bool _nestedBodies;

    /// <summary>Number of bodies in the simulation now (built ones; colliders made live this frame join at the next step).</summary>
    internal int SimulatedBodyCount => _simulated.Count;

    /// <summary>The built bodies, for the benchmarks that mirror them in a bare world.</summary>
    internal IReadOnlyList<SimulatedBody> SimulatedBodies => _simulated;

    /// <summary>Whether the collider is built into the simulation now.</summary>
    internal static bool IsSimulated(Collider collider) => collider.Handle is SimulatedShape { Body: not null };

    private void OnAdded(Collider collider)
    {
        if (collider.IsPressTarget)
        {
            AddPressTarget(collider);
            return;
        }

        var shape = collider.Handle as SimulatedShape ?? new SimulatedShape(collider);
        collider.Handle = shape;
        Queue(shape);
    }

    private void OnRemoved(Collider collider)
    {
        if (collider.Handle is PressTarget target)
        {
            RemovePressTarget(target);
        }
        else if (collider.Handle is SimulatedShape shape)
        {
            shape.Pending = false;
            Detach(shape);
        }
    }

    private void OnAdded(RigidBody body)
    {
        // Colliders below now belong to this body: those built into another body move over at the next step.
        _regroup.Clear();
        body.SceneObject.FindAllInChildren(_regroup);
        foreach (var collider in _regroup)
        {
            if (collider.IsLive && collider.Handle is SimulatedShape { Body: not null } shape)
            {
                Detach(shape);
                Queue(shape);
            }
        }

        _regroup.Clear();
        RefreshPressOwners();
    }

    private void OnRemoved(RigidBody body)
    {
        RefreshPressOwners();
        if (body.Handle is not SimulatedBody simulated)
        {
            return;
        }

        for (var i = simulated.Shapes.Count - 1; i >= 0; i--)
        {
            var shape = simulated.Shapes[i];
            Detach(shape);
            if (shape.Collider.IsLive)
            {
                Queue(shape);
            }
        }
    }

    private void Queue(SimulatedShape shape)
    {
        if (!shape.Pending)
        {
            shape.Pending = true;
            _pending.Add(shape);
        }
    }

    private void BuildPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        Changes.Note();
        foreach (var shape in _pending)
        {
            if (shape.Pending)
            {
                shape.Pending = false;
                if (shape.Collider.IsLive)
                {
                    Attach(shape);
                }
            }
        }

        _pending.Clear();
    }

    private void Attach(SimulatedShape shape)
    {
        var simulated = OwnerOf(shape);
        var body = simulated.Body ?? CreateBody(simulated);
        var spec = Describe(shape.Collider, simulated.Owner);
        var built = BuildShape(shape.Collider, spec);
        body.AddShape(built, MassInertiaUpdateMode.Preserve);
        shape.Shape = built;
        shape.Spec = spec;
        shape.Collider.Transform.Watch(Changes);
        shape.SeenStamp = shape.Collider.Transform.ChainStamp;
        shape.SeenShape = shape.Collider.ShapeStamp;
        shape.Body = simulated;
        simulated.Shapes.Add(shape);
        simulated.MassDirty = true;
        _shapesById[built.ShapeId] = shape;
    }

    private void Detach(SimulatedShape shape)
    {
        if (shape.Body is not { } simulated || shape.Shape is not { } built)
        {
            return;
        }

        Changes.Note();
        _shapesById.Remove(built.ShapeId);
        foreach (var target in _pressTargets)
        {
            target.Overlaps.Remove(shape);
        }

        simulated.Shapes.Remove(shape);
        shape.Body = null;
        shape.Shape = null;
        if (simulated.Shapes.Count == 0)
        {
            DestroyBody(simulated);
        }
        else
        {
            simulated.Body!.RemoveShape(built, MassInertiaUpdateMode.Preserve);
            simulated.MassDirty = true;
        }
    }

    /// <summary>Replaces a built shape with one made from <paramref name="spec"/>, keeping the body and its motion.</summary>
    private void Rebuild(SimulatedShape shape, in ShapeSpec spec)
    {
        var simulated = shape.Body!;
        var body = simulated.Body!;
        var old = shape.Shape!;
        var built = BuildShape(shape.Collider, spec);
        body.AddShape(built, MassInertiaUpdateMode.Preserve);
        body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        _shapesById.Remove(old.ShapeId);
        _shapesById[built.ShapeId] = shape;
        shape.Shape = built;
        shape.Spec = spec;
        simulated.MassDirty = true;
    }

    /// <summary>Friction and bounciness of the whole body: the largest of its blocking colliders (contacts refine it per pair).</summary>
    private static void ApplySurface(SimulatedBody simulated, Jitter2.Dynamics.RigidBody body)
    {
        var friction = 0f;
        var restitution = 0f;
        foreach (var shape in simulated.Shapes)
        {
            friction = MathF.Max(friction, shape.Collider.Friction);
            restitution = MathF.Max(restitution, shape.Collider.Restitution);
        }

        body.Friction = MathF.Max(0f, friction);
        body.Restitution = Math.Clamp(restitution, 0f, 1f);
    }

    /// <summary>Mass as the component says, inertia from the shapes scaled to that mass (press targets are not among them: they weigh nothing).</summary>
    private static void ApplyMass(SimulatedBody simulated, Jitter2.Dynamics.RigidBody body, float requested)
    {
        simulated.AppliedMass = requested;
        var mass = requested > 0f && float.IsFinite(requested) ? requested : 1f;
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var shape in simulated.Shapes)
        {
            shape.Shape!.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
        }

        if (volume > 1e-9f)
        {
            body.SetMassInertia(inertia * (mass / volume), mass, setAsInverse: false);
        }
        else
        {
            // Nothing solid to measure: a small ball's inertia.
            body.SetMassInertia(JSymmetricMatrix.Identity * (mass * 0.01f), mass, setAsInverse: false);
        }
    }

    private static SimulatedBody OwnerOf(SimulatedShape shape)
        => OwnerOf(shape.Collider) ?? (shape.LoneBody ??= new SimulatedBody(shape.Collider.Transform, null));

    /// <summary>The body of the nearest live rigid body on the collider's object or above it, or null.</summary>
    private static SimulatedBody? OwnerOf(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.Find<RigidBody>();
            if (body is { IsLive: true })
            {
                if (body.Handle is not SimulatedBody simulated)
                {
                    simulated = new SimulatedBody(body.Transform, body);
                    body.Handle = simulated;
                }

                return simulated;
            }
        }

        return null;
    }

    private Jitter2.Dynamics.RigidBody CreateBody(SimulatedBody simulated)
    {
        _world ??= CreateWorld();
        var body = _world.CreateRigidBody();
        body.Tag = simulated;
        body.BeginCollide += _onBeginCollide;
        simulated.Owner.Watch(Changes);
        simulated.SeenStamp = simulated.Owner.ChainStamp;
        simulated.SeenSettings = ulong.MaxValue;
        simulated.Body = body;
        simulated.Position = simulated.Owner.Position;
        simulated.Rotation = simulated.Owner.Rotation;
        simulated.TargetPosition = simulated.Position;
        simulated.TargetRotation = simulated.Rotation;
        body.Position = simulated.Position;
        body.Orientation = simulated.Rotation;
        simulated.Motion = simulated.WantedMotion;
        body.MotionType = ToJitter(simulated.Motion);
        simulated.AppliedMass = 0f;
        simulated.AppliedDamping = new Vector2(-1f);
        if (simulated.Component is { } component && simulated.Motion == MotionType.Dynamic)
        {
            // A velocity set before the body existed (the spawn push) is its starting velocity.
            body.Velocity = component.Velocity;
            body.AngularVelocity = component.AngularVelocity;
            component.VelocityWritten = false;
            component.AngularVelocityWritten = false;
        }

        simulated.Index = _simulated.Count;
        _simulated.Add(simulated);
        _kinematicStale = true;
        _nestedBodies = _nestedBodies || HasBodyAround(simulated);
        return body;
    }

    private bool HasBodyAround(SimulatedBody simulated)
    {
        for (var t = simulated.Owner.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Find<RigidBody>() is not null)
            {
                return true;
            }
        }

        _nestCheck.Clear();
        simulated.Owner.SceneObject.FindAllInChildren(_nestCheck);
        var others = _nestCheck.Count - (simulated.Component is null ? 0 : 1);
        _nestCheck.Clear();
        return others > 0;
    }

    private void DestroyBody(SimulatedBody simulated)
    {
        if (simulated.Body is { } body)
        {
            _world!.Remove(body);
            simulated.Body = null;
        }

        var last = _simulated[^1];
        _simulated[simulated.Index] = last;
        last.Index = simulated.Index;
        _simulated.RemoveAt(_simulated.Count - 1);
        simulated.Index = -1;
        _kinematicStale = true;
        if (_simulated.Count == 0)
        {
            // An empty world (after a scene load) gives its unmanaged buffers back.
            _world!.Dispose();
            _world = null;
            _nestedBodies = false;
            foreach (var target in _pressTargets)
            {
                target.Overlaps.Clear();
            }
        }
    }

    private World CreateWorld()
    {
        // A seeded headless run must repeat exactly: contacts are solved in a fixed order.
        var world = new World
        {
            Gravity = Gravity,
            SolveMode = SolveMode.Deterministic,
        };
        _contacts = new CapsuleContacts(world);
        world.BroadPhaseFilter = _contacts;
        world.IslandDeactivated += _onIslandAsleep;
        world.PostStep += _afterStepOnWorkers;
        return world;
    }

    /// <summary>The last velocities of bodies that fell asleep: the write-back after each step skips sleeping bodies.</summary>
    private static void OnIslandAsleep(Island island)
    {
        foreach (var body in island.Bodies)
        {
            if (body.Tag is SimulatedBody { Motion: MotionType.Dynamic, Component: { } component })
            {
                component.Report(body.Velocity, body.AngularVelocity);
            }
        }
    }

    /// <summary>The collider's shape as it stands now: world scale, own dimensions and place relative to the owner's pose.</summary>
    private static ShapeSpec Describe(Collider collider, Transform owner)
    {
        var transform = collider.Transform;
        var scale = LossyScale(transform);
        var dimensions = collider switch
        {
            BoxCollider box => box.Size,
            SphereCollider sphere => new Vector3(sphere.Radius, 0f, 0f),
            CapsuleCollider capsule => new Vector3(capsule.Radius, capsule.Height, 0f),
            _ => throw new NotSupportedException($"The physics world cannot simulate a {collider.GetType().Name}."),
        };

        if (transform == owner)
        {
            // On the body's own object: the body's frame is the transform without its scale.
            return new ShapeSpec(scale, dimensions, collider.Center * scale, Quaternion.Identity);
        }

        var toOwner = Quaternion.Conjugate(owner.Rotation);
        var offset = Vector3.Transform(transform.TransformPoint(collider.Center) - owner.Position, toOwner);
        return new ShapeSpec(scale, dimensions, offset, Quaternion.Normalize(toOwner * transform.Rotation));
    }

    /// <summary>Builds a Jitter shape for the collider from its description.</summary>
    private static RigidBodyShape BuildShape(Collider collider, in ShapeSpec spec)
    {
        var scale = spec.Scale;
        RigidBodyShape core = collider switch
        {
            BoxCollider => new BoxShape(Vector3.Max(Vector3.Abs(spec.Dimensions * scale), new Vector3(MinExtent))),
            SphereCollider => new SphereShape(MathF.Max(MinExtent, spec.Dimensions.X * MaxComponent(scale))),
            _ => Capsule(spec.Dimensions.X, spec.Dimensions.Y, scale),
        };

        if (spec.Offset.LengthSquared() < 1e-12f && MathF.Abs(spec.Turn.W) > 1f - 1e-7f)
        {
            return core;
        }

        return new TransformedShape(core, spec.Offset, JMatrix.CreateFromQuaternion(spec.Turn));
    }

    private static CapsuleShape Capsule(float radius, float height, Vector3 scale)
    {
        radius = MathF.Max(MinExtent, radius * MathF.Max(scale.X, scale.Z));
        var length = MathF.Max(0f, (height * scale.Y) - (2f * radius));
        return new CapsuleShape(radius, length);
    }

    /// <summary>World scale along the transform's own axes (exact without shear).</summary>
    private static Vector3 LossyScale(Transform transform)
    {
        if (transform.Parent is null)
        {
            return Vector3.Abs(transform.LocalScale);
        }

        var m = transform.WorldMatrix;
        return new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
    }

    private static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private static JMotion ToJitter(MotionType motion) => motion switch
    {
        MotionType.Dynamic => JMotion.Dynamic,
        MotionType.Kinematic => JMotion.Kinematic,
        _ => JMotion.Static,
    };
}
