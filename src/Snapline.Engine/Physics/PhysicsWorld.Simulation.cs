using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Snapline.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snapline.Engine.Physics;

// The simulation: fixed steps over the live bodies. Before each step the transforms and the game's
// writes go in (kinematic bodies get the velocity that carries them to their transform); after it,
// dynamic bodies write their pose and velocity back and the collision-begin callbacks run.
public sealed partial class PhysicsWorld
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FixedStep = 1f / 100f;

    /// <summary>
    /// Most steps one frame runs; time beyond them is dropped, so one long frame slows the simulation
    /// down rather than making the next frames longer still.
    /// </summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>
    /// A kinematic transform that moves faster than this (units or radians per second) jumped: the body
    /// is placed there instead of sweeping through whatever lies between.
    /// </summary>
    public const float KinematicJumpSpeed = 50f;

    /// <summary>
    /// Awake bodies from which a step of <see cref="ParallelSteps"/> runs on Jitter's worker threads too;
    /// below it handing the work out costs more than it saves.
    /// </summary>
    public const int ParallelFromAwakeBodies = 150;

    private float _accumulator;

    /// <summary>Seconds of game time not yet stepped, for the benchmarks' bare worlds to start in step with the game.</summary>
    internal float Accumulated => _accumulator;

    // The kinematic bodies among the simulated ones, so a step that only follows them touches no other body.
    private readonly List<SimulatedBody> _kinematic = [];
    private bool _kinematicStale = true;

    // The log's stamp when the last step ended: unchanged, no watched transform, body setting or shape changed.
    private ulong _changesSeen = ulong.MaxValue;

    /// <summary>
    /// Real time the steps of one frame may take, or null for no limit (the default: a headless run
    /// must repeat exactly). A step starts only if, going by the frame's longest step so far, it ends
    /// within it; the rest are dropped, so a slow frame slows the simulation down instead of making the
    /// next frame slower still, and the frame statistics count them. The first step of a frame always runs.
    /// </summary>
    public TimeSpan? StepBudget { get; set; }

    /// <summary>Steps the real-time budget dropped in the last frame (at most <see cref="MaxStepsPerFrame"/>).</summary>
    public int LastStepsCut { get; private set; }

    /// <summary>
    /// Seconds of the last frame whose steps the real-time budget cut; the game clock gives them back, so
    /// nothing else runs ahead of the crowd. (A frame past <see cref="MaxStepsPerFrame"/> is a stall the
    /// host already shortened, and keeps its length.)
    /// </summary>
    public float LastSecondsDropped => LastStepsCut * FixedStep;

    /// <summary>
    /// Steps the next frame drops in place of asking the budget, as the recorded run did; a replay sets it
    /// before each frame so a run cut short by a slow machine plays back the same anywhere. Null asks the budget.
    /// </summary>
    public int? ReplayStepsCut { get; set; }

    /// <summary>
    /// Whether steps with many awake bodies share the work with Jitter's worker threads. The solver keeps
    /// a fixed order, so the result is the same to the bit either way; off by default, because the
    /// workers are shared by every world of the process and tests run many worlds at once.
    /// </summary>
    public bool ParallelSteps { get; set; }

    /// <summary>Whether a step of <paramref name="world"/> has enough awake bodies to share with Jitter's workers.</summary>
    internal static bool WorthWorkers(Jitter2.World world) => JitterBridge.AwakeBodies(world) >= ParallelFromAwakeBodies;

    /// <summary>Steps not handed to Jitter since the world was made, because no body was awake.</summary>
    public long QuietStepsSkipped { get; private set; }

    // With every body asleep and nothing written since the last step, nothing can move or touch, and
    // Jitter's step would only walk its pair list (about 35 µs whatever the crowd). A write must still
    // reach a step: Jitter wakes the bodies it concerns only at the start of the next one.
    private static bool HasAwakeBodies(Jitter2.World world) => JitterBridge.AwakeBodies(world) > 0;

    /// <summary>Runs as many fixed steps as <paramref name="frameSeconds"/> covers, at most <see cref="MaxStepsPerFrame"/>.</summary>
    internal void Step(float frameSeconds)
    {
        var started = Stopwatch.GetTimestamp();
        var longestStep = 0L;
        var forcedCut = ReplayStepsCut;
        ReplayStepsCut = null;
        LastStepsCut = 0;
        _accumulator += frameSeconds;
        var steps = 0;
        while (_accumulator >= FixedStep && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }

        if (steps == MaxStepsPerFrame)
        {
            if (_accumulator >= FixedStep)
            {
                _platform.Stats.RecordDroppedSteps((int)(_accumulator / FixedStep));
            }

            _accumulator = MathF.Min(_accumulator, FixedStep * 0.5f);
        }

        if (steps == 0)
        {
            return;
        }

        // The simulation ends this frame's steps a little behind the game clock (what stays in the
        // accumulator); kinematic bodies aim for where their transforms were at that moment.
        var reach = frameSeconds > 0f ? Math.Clamp(1f - (_accumulator / frameSeconds), 0f, 1f) : 1f;
        for (var i = 0; i < steps; i++)
        {
            if (i > 0 && OverBudget(forcedCut, Stopwatch.GetTimestamp() - started + longestStep, steps - i))
            {
                LastStepsCut = steps - i;
                _platform.Stats.RecordDroppedSteps(steps - i);
                return;
            }

            // Building new bodies is a one-off and tells nothing of what the next step costs.
            BuildPending();
            var stepStarted = Stopwatch.GetTimestamp();
            var wrote = SyncIn(steps - i, i == 0 ? frameSeconds : 0f, reach);
            if (_world is null)
            {
                continue;
            }

            if (wrote || HasAwakeBodies(_world))
            {
                var onWorkers = ParallelSteps && WorthWorkers(_world);
                _contacts!.OnWorkers = onWorkers;
                _world.Step(FixedStep, multiThread: onWorkers);
                if (!onWorkers)
                {
                    var outStarted = Stopwatch.GetTimestamp();
                    SyncOut();
                    var targetsStarted = Stopwatch.GetTimestamp();
                    CollectOverlapBegins(onWorkers: false);
                    TicksWriteBack += targetsStarted - outStarted;
                    TicksPressTargets += Stopwatch.GetTimestamp() - targetsStarted;
                }
            }
            else
            {
                QuietStepsSkipped++;
                var targetsStarted = Stopwatch.GetTimestamp();
                CollectOverlapBegins(onWorkers: false);
                TicksPressTargets += Stopwatch.GetTimestamp() - targetsStarted;
            }

            _changesSeen = Changes.Last;
            DispatchCollisions();
            longestStep = Math.Max(longestStep, Stopwatch.GetTimestamp() - stepStarted);
        }
    }

    // On workers the write-back and the press targets run at the end of Jitter's step, before it lets
    // the workers go to sleep: the targets' tests then share threads that are still awake. The same
    // work as after a step on one thread, in the same order.
    private void AfterStepOnWorkers(Jitter2.TimeStep timeStep)
    {
        if (_contacts is not { OnWorkers: true })
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        SyncOut(onWorkers: true);
        var targetsStarted = Stopwatch.GetTimestamp();
        CollectOverlapBegins(onWorkers: true);
        var ended = Stopwatch.GetTimestamp();
        TicksWriteBack += targetsStarted - started;
        TicksPressTargets += ended - targetsStarted;
        TicksAfterJitterSteps += ended - started;
    }

    /// <summary>
    /// Time the game's own work took inside Jitter's steps on workers (its write-back and press targets),
    /// for the benchmarks that tell Jitter's share of a step from the game's.
    /// </summary>
    internal long TicksAfterJitterSteps { get; private set; }

    /// <summary>Time the write-back took, on one thread or on workers, for the benchmarks' frame split.</summary>
    internal long TicksWriteBack { get; private set; }

    /// <summary>Time the press targets' tests took, on one thread or on workers, for the benchmarks' frame split.</summary>
    internal long TicksPressTargets { get; private set; }

    // Checking only what was spent would let the last step run over the budget by a whole step.
    private bool OverBudget(int? forcedCut, long spentWithNextStep, int stepsLeft)
        => forcedCut is { } cut ? stepsLeft == cut : StepBudget is { } budget && Stopwatch.GetElapsedTime(0, spentWithNextStep) > budget;

    /// <summary>
    /// Brings every body in line with its transform and settings; the first step of a frame gets the
    /// frame's length, the others 0. Answers whether anything may have been written to the bodies.
    /// </summary>
    private bool SyncIn(int stepsLeft, float frameSeconds, float reach)
    {
        var firstOfFrame = frameSeconds > 0f;
        if (_world is null)
        {
            return false;
        }

        _world.Gravity = Gravity;
        if (_changesSeen == Changes.Last && !_nestedBodies)
        {
            return FollowKinematic(stepsLeft);
        }
        for (var i = 0; i < _simulated.Count; i++)
        {
            var simulated = _simulated[i];
            if (firstOfFrame)
            {
                RefreshShapes(simulated);
                ApplySettings(simulated);
            }

            switch (simulated.Motion)
            {
                case MotionType.Dynamic:
                    TakeGameWrites(simulated);
                    break;
                case MotionType.Kinematic:
                    if (firstOfFrame)
                    {
                        Aim(simulated, simulated.Owner.Position, simulated.Owner.Rotation, reach, frameSeconds);
                    }

                    Follow(simulated, stepsLeft * FixedStep);
                    break;
                default:
                    PlaceWhereMoved(simulated);
                    break;
            }
        }

        return true;
    }

    /// <summary>
    /// Nothing was written since the last step: transforms, settings and velocities are as that step left
    /// them, so only kinematic bodies, which spread their motion over the steps, need a visit. Answers
    /// whether one of them got a new velocity.
    /// </summary>
    private bool FollowKinematic(int stepsLeft)
    {
        if (_kinematicStale)
        {
            _kinematicStale = false;
            _kinematic.Clear();
            foreach (var simulated in _simulated)
            {
                if (simulated.Motion == MotionType.Kinematic)
                {
                    _kinematic.Add(simulated);
                }
            }
        }

        var wrote = false;
        foreach (var simulated in _kinematic)
        {
            wrote |= Follow(simulated, stepsLeft * FixedStep);
        }

        return wrote;
    }

    private static void Place(SimulatedBody simulated, Vector3 position, Quaternion rotation)
    {
        var body = simulated.Body!;
        body.Position = position;
        body.Orientation = rotation;
        simulated.Position = position;
        simulated.Rotation = rotation;
    }

    /// <summary>Puts the body where its transform stands, if anything moved the transform since the body last looked.</summary>
    private static void PlaceWhereMoved(SimulatedBody simulated)
    {
        var owner = simulated.Owner;
        var stamp = owner.ChainStamp;
        if (stamp == simulated.SeenStamp)
        {
            return;
        }

        simulated.SeenStamp = stamp;
        var position = owner.Position;
        var rotation = owner.Rotation;
        if (position != simulated.Position || rotation != simulated.Rotation)
        {
            Place(simulated, position, rotation);
        }
    }

    /// <summary>A dynamic body takes a transform moved by game code as a jump, and a velocity set by game code as its own.</summary>
    private static void TakeGameWrites(SimulatedBody simulated)
    {
        PlaceWhereMoved(simulated);

        var component = simulated.Component!;
        var body = simulated.Body!;
        if (component.VelocityWritten)
        {
            component.VelocityWritten = false;
            body.Velocity = component.Velocity;
        }

        if (component.AngularVelocityWritten)
        {
            component.AngularVelocityWritten = false;
            body.AngularVelocity = component.AngularVelocity;
        }
    }

    /// <summary>
    /// Sets where a kinematic body should be at the end of this frame's steps: its transform's pose,
    /// moved back along the frame's motion by the time the simulation lags behind. A transform that
    /// jumped is followed at once instead.
    /// </summary>
    private static void Aim(SimulatedBody simulated, Vector3 position, Quaternion rotation, float reach, float frameSeconds)
    {
        var seen = simulated.Position;
        var seenRotation = simulated.Rotation;
        simulated.Position = position;
        simulated.Rotation = rotation;
        if (position == seen && rotation == seenRotation)
        {
            return;
        }

        var jumped = Vector3.Distance(position, seen) > KinematicJumpSpeed * frameSeconds
            || AngularVelocityBetween(seenRotation, rotation, frameSeconds).Length() > KinematicJumpSpeed;
        if (jumped)
        {
            var body = simulated.Body!;
            body.Position = position;
            body.Orientation = rotation;
            simulated.TargetPosition = position;
            simulated.TargetRotation = rotation;
            return;
        }

        simulated.TargetPosition = Vector3.Lerp(seen, position, reach);
        simulated.TargetRotation = Quaternion.Slerp(seenRotation, rotation, reach);
    }

    /// <summary>
    /// A kinematic body gets the velocity that brings it to its target by the end of this frame's steps;
    /// answers whether that is a new one.
    /// </summary>
    private static bool Follow(SimulatedBody simulated, float seconds)
    {
        var body = simulated.Body!;
        var velocity = (simulated.TargetPosition - (Vector3)body.Position) / seconds;
        var angular = AngularVelocityBetween(body.Orientation, simulated.TargetRotation, seconds);
        if (velocity.LengthSquared() < 1e-10f)
        {
            velocity = Vector3.Zero;
        }

        if (angular.LengthSquared() < 1e-10f)
        {
            angular = Vector3.Zero;
        }

        // Unchanged velocities are not written again, so a kinematic body at rest can fall asleep.
        var wrote = false;
        if ((Vector3)body.Velocity != velocity)
        {
            body.Velocity = velocity;
            wrote = true;
        }

        if ((Vector3)body.AngularVelocity != angular)
        {
            body.AngularVelocity = angular;
            wrote = true;
        }

        simulated.Component?.Report(velocity, angular);
        return wrote;
    }

    /// <summary>The world-space angular velocity (axis times radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float seconds)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis * (angle / (sinHalf * seconds));
    }

    /// <summary>
    /// Builds a collider's shape again when its size, centre, world scale or place on the body changed
    /// (stickmen grow in from nothing).
    /// </summary>
    private void RefreshShapes(SimulatedBody simulated)
    {
        for (var i = 0; i < simulated.Shapes.Count; i++)
        {
            var shape = simulated.Shapes[i];
            var stamp = shape.Collider.Transform.ChainStamp;
            if (stamp == shape.SeenStamp && shape.Collider.ShapeStamp == shape.SeenShape)
            {
                continue;
            }

            shape.SeenStamp = stamp;
            shape.SeenShape = shape.Collider.ShapeStamp;
            var spec = Describe(shape.Collider, simulated.Owner);
            if (!spec.Matches(shape.Spec))
            {
                Rebuild(shape, spec);
            }
        }
    }

    /// <summary>Hands the rigid body's settings to Jitter where they changed.</summary>
    private void ApplySettings(SimulatedBody simulated)
    {
        if (simulated.Body is not { } body
            || (!simulated.MassDirty && (simulated.Component is null || simulated.Component.SettingsStamp == simulated.SeenSettings)))
        {
            return;
        }

        if (simulated.WantedMotion != simulated.Motion)
        {
            simulated.Motion = simulated.WantedMotion;
            _kinematicStale = true;
            body.MotionType = ToJitter(simulated.Motion);
            simulated.TargetPosition = body.Position;
            simulated.TargetRotation = body.Orientation;
            simulated.MassDirty = true;
        }

        if (simulated.MassDirty)
        {
            ApplySurface(simulated, body);
        }

        if (simulated.Component is not { } component)
        {
            simulated.MassDirty = false;
            return;
        }

        simulated.SeenSettings = component.SettingsStamp;

        if (body.AffectedByGravity != component.UseGravity)
        {
            body.AffectedByGravity = component.UseGravity;
            if (!component.UseGravity)
            {
                JitterBridge.DropPreparedGravity(body);
            }
        }

        var allowed = component.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (body.AllowedMotion != allowed)
        {
            body.AllowedMotion = allowed;
        }

        if (body.EnableCcd != component.ContinuousCollision)
        {
            body.EnableCcd = component.ContinuousCollision;
        }

        var damping = new Vector2(component.LinearDamping, component.AngularDamping);
        if (damping != simulated.AppliedDamping)
        {
            simulated.AppliedDamping = damping;
            body.Damping = (PerStep(damping.X), PerStep(damping.Y));
        }

        if (simulated.Motion == MotionType.Dynamic && (simulated.MassDirty || component.Mass != simulated.AppliedMass))
        {
            ApplyMass(simulated, body, component.Mass);
        }

        simulated.MassDirty = false;
    }

    /// <summary>Jitter damps per step: the share lost per step that loses <paramref name="perSecond"/> in one second.</summary>
    private static float PerStep(float perSecond)
        => 1f - MathF.Pow(1f - Math.Clamp(perSecond, 0f, 1f), FixedStep);

    /// <summary>
    /// Writes the poses and velocities of the awake dynamic bodies back to their transforms and components:
    /// the arithmetic first (over Jitter's workers when asked and worth it), then the transforms, in the awake
    /// bodies' order, so their change stamps come from the one counter in the same order either way.
    /// </summary>
    private void SyncOut(bool onWorkers = false)
    {
        // Sleeping bodies do not move; the last report of each came when its island fell asleep.
        var awake = _world!.RigidBodies.Active;
        if (_nestedBodies)
        {
            SyncOutNested();
            return;
        }

        if (onWorkers && awake.Length >= ParallelFromAwakeBodies)
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, awake.Length, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount, _workOutWriteBack);
        }
        else
        {
            WorkOutWriteBack(new Jitter2.Parallelization.Parallel.Batch(0, awake.Length));
        }

        ApplyWriteBack();
    }

    // A body whose parent is itself simulated may have moved with it this step: each takes its world
    // pose as Jitter has it.
    private void SyncOutNested()
    {
        var awake = _world!.RigidBodies.Active;
        for (var i = 0; i < awake.Length; i++)
        {
            var body = awake[i];
            if (body.Tag is not SimulatedBody { Motion: MotionType.Dynamic } simulated)
            {
                continue;
            }

            simulated.Component!.Report(body.Velocity, body.AngularVelocity);
            WriteBackAtRoot(simulated, body);
            simulated.SeenStamp = simulated.Owner.ChainStamp;
        }
    }

    /// <summary>
    /// The write-back's arithmetic for a share of the awake bodies, on a worker or the loop's thread: each
    /// body's velocities, and the local and world pose its transform will hold, as its setters would store
    /// them. Only the body's own fields are written; transforms are read, never set (their change stamps
    /// come from one counter, in order, in <see cref="ApplyWriteBack"/>). Bodies without a parent are left to it.
    /// </summary>
    private void WorkOutWriteBack(Jitter2.Parallelization.Parallel.Batch batch)
    {
        var awake = _world!.RigidBodies.Active;
        var frame = default(ParentFrame);
        for (var i = batch.Start; i < batch.End; i++)
        {
            var body = awake[i];
            if (body.Tag is not SimulatedBody { Motion: MotionType.Dynamic } simulated)
            {
                continue;
            }

            var component = simulated.Component!;
            component.Report(body.Velocity, body.AngularVelocity);
            var owner = simulated.Owner;
            if (owner.Parent is not { } parent)
            {
                continue;
            }

            if (frame.Parent != parent)
            {
                frame = new ParentFrame(parent);
            }

            // The setter stores the normalized rotation: the readback starts from that.
            var local = frame.ToLocal(body.Position);
            var turn = Quaternion.Inverse(frame.Rotation) * (Quaternion)body.Orientation;
            var held = component.FreezeRotation ? owner.LocalRotation : Quaternion.Normalize(turn);
            simulated.WriteBack = new WriteBackPose(local, turn, Vector3.Transform(local, frame.World), Quaternion.Normalize(frame.Rotation * held));
        }
    }

    // A body at the scene's root takes Jitter's pose as it is; what the transform then holds is read back,
    // so the next step can tell game moves from ours.
    private static void WriteBackAtRoot(SimulatedBody simulated, Jitter2.Dynamics.RigidBody body)
    {
        var owner = simulated.Owner;
        owner.Position = body.Position;
        if (!simulated.Component!.FreezeRotation)
        {
            owner.Rotation = body.Orientation;
        }

        simulated.Position = owner.Position;
        simulated.Rotation = owner.Rotation;
    }

    /// <summary>Hands what <see cref="WorkOutWriteBack"/> found to the transforms, in the awake bodies' order.</summary>
    private void ApplyWriteBack()
    {
        var awake = _world!.RigidBodies.Active;
        for (var i = 0; i < awake.Length; i++)
        {
            var body = awake[i];
            if (body.Tag is not SimulatedBody { Motion: MotionType.Dynamic } simulated)
            {
                continue;
            }

            var owner = simulated.Owner;
            var component = simulated.Component!;
            if (owner.Parent is null)
            {
                WriteBackAtRoot(simulated, body);
            }
            else
            {
                var pose = simulated.WriteBack;
                owner.LocalPosition = pose.LocalPosition;
                if (!component.FreezeRotation)
                {
                    owner.LocalRotation = pose.LocalRotation;
                }

                simulated.Position = pose.Position;
                simulated.Rotation = pose.Rotation;
            }

            simulated.SeenStamp = owner.ChainStamp;
        }
    }

    /// <summary>A parent's world matrix, its inverse and its world rotation, taken once.</summary>
    private readonly struct ParentFrame
    {
        private readonly Matrix4x4 _inverse;
        private readonly bool _invertible;

        public ParentFrame(Transform parent)
        {
            Parent = parent;
            World = parent.WorldMatrix;
            Rotation = parent.Rotation;
            _invertible = Matrix4x4.Invert(World, out _inverse);
        }

        public Transform? Parent { get; }

        public Matrix4x4 World { get; }

        public Quaternion Rotation { get; }

        public Vector3 ToLocal(Vector3 world) => _invertible ? Vector3.Transform(world, _inverse) : world;
    }
}
