using System.Numerics;
using System.Runtime.InteropServices;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content.Animations;

/// <summary>
/// The stickman's bones by role, so clips pose them without searching by name every frame. The figure's
/// origin is at its feet and it faces +z; each limb hangs along its local −y from its joint.
/// </summary>
public sealed class StickmanSkeleton : Component
{
    private const int RecentPoses = 16;

    // A pose's five joint rotations cost thirty sines and cosines, and stickmen released together run
    // in step: the rotations of recent poses are kept (per thread, as a platform runs on one) and
    // reused for a pose equal to the bit, so the result is exactly what computing them again gives.
    [ThreadStatic]
    private static RecentPose[]? _recent;

    // The slot the last pose came from: a crowd in step asks for it again, and needs no hash then.
    [ThreadStatic]
    private static int _lastSlot;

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
    public void Apply(in StickmanPose pose) => Apply(JointsOf(pose));

    /// <summary>Sets every joint from values <see cref="JointsOf"/> worked out.</summary>
    public void Apply(in StickmanJoints joints)
    {
        if (Figure is null || Head is null || LeftArm is null || RightArm is null || LeftLeg is null || RightLeg is null)
        {
            return;
        }

        // A whole crowd is posed every frame, asleep or not: its rotations were normalised once, when
        // the pose was worked out, not again on each bone.
        Figure.LocalPosition = joints.Figure;
        Figure.SetUnitLocalRotation(joints.Body);
        Head.LocalPosition = joints.Head;
        LeftArm.SetUnitLocalRotation(joints.LeftArm);
        RightArm.SetUnitLocalRotation(joints.RightArm);
        LeftLeg.SetUnitLocalRotation(joints.LeftLeg);
        RightLeg.SetUnitLocalRotation(joints.RightLeg);
    }

    /// <summary>The joint values of <paramref name="pose"/>.</summary>
    public static ref readonly StickmanJoints JointsOf(in StickmanPose pose)
    {
        var recent = _recent ??= new RecentPose[RecentPoses];
        var bits = MemoryMarshal.Cast<StickmanPose, int>(new ReadOnlySpan<StickmanPose>(in pose));
        ref var last = ref recent[_lastSlot];
        if (last.Known && SameBits(bits, last.Pose))
        {
            return ref last.Joints;
        }

        var hash = 0;
        foreach (var word in bits)
        {
            hash = (hash * 31) + word;
        }

        _lastSlot = (hash & int.MaxValue) % RecentPoses;
        ref var slot = ref recent[_lastSlot];
        if (slot.Known && SameBits(bits, slot.Pose))
        {
            return ref slot.Joints;
        }

        // The left side lies at −x: outward there is a negative roll, and forward is a negative pitch on both.
        slot = new RecentPose
        {
            Known = true,
            Pose = pose,
            Joints = new StickmanJoints(
                FigureRest + pose.Lift,
                Euler(pose.Body.X, pose.Body.Y, pose.Body.Z),
                HeadRest + pose.Head,
                Euler(-pose.LeftArmSwing, 0f, -pose.LeftArmRaise),
                Euler(-pose.RightArmSwing, 0f, pose.RightArmRaise),
                Euler(-pose.LeftLegSwing, 0f, -pose.LegSpread),
                Euler(-pose.RightLegSwing, 0f, pose.LegSpread)),
        };
        return ref slot.Joints;
    }

    private static bool SameBits(ReadOnlySpan<int> bits, in StickmanPose pose)
        => MemoryMarshal.AsBytes(bits).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<StickmanPose>(in pose)));

    // Normalised as a transform stores a rotation, so that setting it as a unit rotation keeps the bits.
    private static Quaternion Euler(float x, float y, float z) => Quaternion.Normalize(EulerAngles.ToQuaternion(new Vector3(x, y, z)));

    private struct RecentPose
    {
        public bool Known;
        public StickmanPose Pose;
        public StickmanJoints Joints;
    }
}
