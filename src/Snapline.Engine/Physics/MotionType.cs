namespace Snapline.Engine.Physics;

/// <summary>How a rigid body moves.</summary>
public enum MotionType
{
    /// <summary>Moved by the simulation: gravity, contacts, velocity.</summary>
    Dynamic,

    /// <summary>Moved by its transform (tweens, animation); pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Never moves.</summary>
    Static,
}
