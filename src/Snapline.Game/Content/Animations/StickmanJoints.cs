using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>
/// What a pose sets on the skeleton: the figure's place and turn, the head's place and the limbs' turns.
/// Only <see cref="StickmanSkeleton.JointsOf"/> makes them, its rotations already normalised.
/// </summary>
public readonly record struct StickmanJoints
{
    internal StickmanJoints(Vector3 figure, Quaternion body, Vector3 head, Quaternion leftArm, Quaternion rightArm, Quaternion leftLeg, Quaternion rightLeg)
    {
        Figure = figure;
        Body = body;
        Head = head;
        LeftArm = leftArm;
        RightArm = rightArm;
        LeftLeg = leftLeg;
        RightLeg = rightLeg;
    }

    /// <summary>The figure's place under the body.</summary>
    public Vector3 Figure { get; }

    /// <summary>The figure's turn about its feet.</summary>
    public Quaternion Body { get; }

    /// <summary>The head's place on the figure.</summary>
    public Vector3 Head { get; }

    /// <summary>The left arm's turn at the shoulder.</summary>
    public Quaternion LeftArm { get; }

    /// <summary>The right arm's turn at the shoulder.</summary>
    public Quaternion RightArm { get; }

    /// <summary>The left leg's turn at the hip.</summary>
    public Quaternion LeftLeg { get; }

    /// <summary>The right leg's turn at the hip.</summary>
    public Quaternion RightLeg { get; }
}
