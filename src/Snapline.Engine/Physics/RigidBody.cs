using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Physics;

/// <summary>
/// Makes the colliders of its object, and of descendants without a body of their own, one simulated
/// body whose pose is this object's transform (a body without a live collider is not simulated).
/// Velocities are in world space: units per second, radians per second. Settings may change at any
/// time; the next frame's physics step picks them up.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private MotionType _motionType = MotionType.Dynamic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _linearDamping;
    private float _angularDamping;
    private bool _continuousCollision;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms, above zero; dynamic bodies only.</summary>
    public float Mass
    {
        get => _mass;
        set => Change(ref _mass, value);
    }

    /// <summary>
    /// How the body moves. A kinematic body follows its transform and pushes dynamic bodies on its way;
    /// a static one jumps to its transform when that changes.
    /// </summary>
    public MotionType MotionType
    {
        get => _motionType;
        set => Change(ref _motionType, value);
    }

    /// <summary>
    /// Linear velocity in world space, units per second. The physics step writes it for dynamic and
    /// kinematic bodies; a value written by game code reaches a dynamic body before the next step (a
    /// kinematic body moves only with its transform).
    /// </summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            VelocityWritten = true;
            Platform.Physics.Changes.Note();
        }
    }

    /// <summary>
    /// Angular velocity in world space, radians per second (axis times speed). Written back like
    /// <see cref="Velocity"/>; a value written by game code reaches a dynamic body before the next step.
    /// </summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            AngularVelocityWritten = true;
            Platform.Physics.Changes.Note();
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => Change(ref _useGravity, value);
    }

    /// <summary>Keeps the body upright: contacts never turn it (stickmen stand). Game code may still turn its transform.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set => Change(ref _freezeRotation, value);
    }

    /// <summary>Share of the linear velocity lost per second, 0..1.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => Change(ref _linearDamping, value);
    }

    /// <summary>Share of the angular velocity lost per second, 0..1.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set => Change(ref _angularDamping, value);
    }

    /// <summary>
    /// Sweeps the body between steps so that it cannot pass through thin walls when it moves faster than
    /// its own size per step (a hundredth of a second). Costs extra work per step; off by default.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set => Change(ref _continuousCollision, value);
    }

    /// <summary>Adapter state owned by the physics world.</summary>
    internal object? Handle { get; set; }

    /// <summary>The world's change stamp of the last setting change (mass, motion, gravity, damping, …), so unchanged bodies are not configured again.</summary>
    internal ulong SettingsStamp { get; private set; }

    /// <summary>True when game code wrote <see cref="Velocity"/> since the physics step last took it.</summary>
    internal bool VelocityWritten { get; set; }

    /// <summary>True when game code wrote <see cref="AngularVelocity"/> since the physics step last took it.</summary>
    internal bool AngularVelocityWritten { get; set; }

    /// <summary>The simulation's velocities, written without marking them as game writes.</summary>
    internal void Report(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SettingsStamp = Platform.Physics.Changes.Note();
        }
    }

    private protected override void OnBecameLive() => Platform.Physics.Add(this);

    private protected override void OnStoppedLive() => Platform.Physics.Remove(this);
}
