using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content.Animations;

/// <summary>
/// The stickman's bones by role, so clips pose them without searching by name every frame. The figure's
/// origin is at its feet and it faces +z; each limb hangs along its local −y from its joint.
/// </summary>
public sealed class StickmanSkeleton : Component
{
    /// <summary>Where the feet are below the body's centre.</summary>
    public static readonly Vector3 FigureRest = new(0f, -0.55f, 0f);

    /// <summary>The head's resting place on the figure.</summary>
    public static readonly Vector3 HeadRest = new(0f, 1f, 0f);

    /// <summary>The figure root every bone hangs from; turned about the feet.</summary>
    public Transform? Figure { get; set; }

    /// <summary>The head (a sphere).</summary>
    public Transform? Head { get; set; }

    /// <summary>The left arm, from the shoulder.</summary>
    public Transform? LeftArm { get; set; }

    /// <summary>The right arm, from the shoulder.</summary>
    public Transform? RightArm { get; set; }

    /// <summary>The left leg, from the hip.</summary>
    public Transform? LeftLeg { get; set; }

    /// <summary>The right leg, from the hip.</summary>
    public Transform? RightLeg { get; set; }

    /// <summary>Sets every joint from <paramref name="pose"/>, so nothing of an earlier state remains.</summary>
    public void Apply(in StickmanPose pose)
    {
        if (Figure is null || Head is null || LeftArm is null || RightArm is null || LeftLeg is null || RightLeg is null)
        {
            return;
        }

        Figure.LocalPosition = FigureRest + pose.Lift;
        Figure.LocalRotation = Euler(pose.Body.X, pose.Body.Y, pose.Body.Z);
        Head.LocalPosition = HeadRest + pose.Head;

        // The left side lies at −x: outward there is a negative roll, and forward is a negative pitch on both.
        LeftArm.LocalRotation = Euler(-pose.LeftArmSwing, 0f, -pose.LeftArmRaise);
        RightArm.LocalRotation = Euler(-pose.RightArmSwing, 0f, pose.RightArmRaise);
        LeftLeg.LocalRotation = Euler(-pose.LeftLegSwing, 0f, -pose.LegSpread);
        RightLeg.LocalRotation = Euler(-pose.RightLegSwing, 0f, pose.LegSpread);
    }

    private static Quaternion Euler(float x, float y, float z) => EulerAngles.ToQuaternion(new Vector3(x, y, z));
}
