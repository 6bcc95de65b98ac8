using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>
/// What a pose sets on the skeleton: the figure's place and turn, the head's place and the limbs' turns.
/// The skeleton stores the turns as given, so they must be of unit length, as <see cref="StickmanSkeleton.JointsOf"/> makes them.
/// </summary>
public readonly record struct StickmanJoints(
    Vector3 Figure,
    Quaternion Body,
    Vector3 Head,
    Quaternion LeftArm,
    Quaternion RightArm,
    Quaternion LeftLeg,
    Quaternion RightLeg);
