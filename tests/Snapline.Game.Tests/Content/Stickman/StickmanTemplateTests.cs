/*
 * Checks the stickman template and its animation clips on copies made in a headless host. Most
 * tests pose a skeleton directly with Apply and then read the result, either as bone tips through
 * Tips or as joint rotations through Joints, so no animator has to run. Apply changes the one
 * skeleton in place, so each pose must be read before the next is applied. The last test also
 * compares poses made on a fresh thread with poses made after many others.
 */
using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Content;
using Snapline.Game.Content.Animations;
using Snapline.Game.Content.Stickman;

namespace Snapline.Game.Tests.Content.Stickman;

public sealed class StickmanTemplateTests
{
    /// <summary>
    /// The order counts: the figure's bones are compared with this list as a sequence.
    /// </summary>
    private static readonly string[] _bones = ["Head", "Torso", "LeftArm", "RightArm", "LeftLeg", "RightLeg"];

    [Fact]
    public void Stickman_is_an_upright_body_with_a_six_bone_figure_and_the_verdict_states()
    {
        var stickman = Build();

        Assert.Equal("Stickman", stickman.Tag);
        Assert.True(stickman.Find<RigidBody>() is { MotionType: MotionType.Dynamic, FreezeRotation: true });
        Assert.NotNull(stickman.Find<CapsuleCollider>());
        var figure = stickman.FindInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(_bones, figure.Bones.Select(b => b.Transform.SceneObject.Name));
        Assert.All(figure.Bones, b => Assert.True(IsBelow(b.Transform, stickman.Transform)));
        var animator = stickman.FindInChildren<Animator>()!;
        Assert.Equal("Run", animator.Controller!.DefaultState);
        foreach (var state in new[] { "Win1", "Win2", "Win3", "Win4", "Fail1", "Fail2", "Fail3" })
        {
            Assert.True(animator.HasState(state), state);
        }
    }

    [Fact]
    public void The_figure_stands_on_the_bottom_of_its_body()
    {
        var stickman = Build();
        var tips = Tips(stickman);
        var lowest = tips.Min(t => t.Y);
        var highest = tips.Max(t => t.Y);

        // Tips are measured from the centre of the body, so its bottom is at -Height / 2. The
        // lowest tip may sink 0.02 below that or stay 0.08 above it.
        Assert.InRange(lowest, -StickmanTemplate.Height / 2f - 0.02f, -StickmanTemplate.Height / 2f + 0.08f);
        Assert.InRange(highest, StickmanTemplate.Height / 2f - 0.2f, StickmanTemplate.Height / 2f + 0.05f);
    }

    [Theory]
    [InlineData("Win1", "Win2", "Win3", "Win4")]
    [InlineData("Fail1", "Fail2", "Fail3")]
    public void Celebrations_and_failures_look_different_from_each_other(params string[] states)
    {
        var stickman = Build();
        var skeleton = stickman.Find<StickmanSkeleton>()!;
        var clips = states.Select(s => (StickmanClip)StickmanAnimations.Controller.Find(s)!).ToArray();
        float[] times = [0.1f, 0.3f, 0.55f, 0.8f, 1.5f];

        // Each clip becomes one array of 30 points: six bone tips at each of five times. Tips
        // returns a finished array, which matters because the next Apply moves the same skeleton.
        var poses = clips.Select(clip => times.SelectMany(t =>
        {
            skeleton.Apply(clip.PoseAt(t));
            return Tips(stickman);
        }).ToArray()).ToArray();

        for (var a = 0; a < clips.Length; a++)
        {
            for (var b = a + 1; b < clips.Length; b++)
            {
                // Zip pairs the same bone at the same time in both clips. The average lets clips
                // share some moments as long as they differ overall.
                var apart = poses[a].Zip(poses[b], Vector3.Distance).Average();
                Assert.True(apart > 0.1f, $"{states[a]} and {states[b]} differ by only {apart} on average");
            }
        }
    }

    [Fact]
    public void Failures_settle_into_a_held_pose_while_celebrations_keep_moving()
    {
        var run = StickmanAnimations.Controller.Find("Run")!;
        Assert.True(run.Loop);
        foreach (var state in new[] { "Win1", "Win2", "Win3", "Win4" })
        {
            Assert.True(StickmanAnimations.Controller.Find(state)!.Loop, state);
        }

        var stickman = Build();
        var skeleton = stickman.Find<StickmanSkeleton>()!;
        var fall = (StickmanClip)StickmanAnimations.Controller.Find("Fail1")!;
        skeleton.Apply(fall.PoseAt(2f));
        var lying = Tips(stickman);
        // Even the highest tip must be within 0.3 of the bottom of the body, which a standing or
        // kneeling figure would exceed.
        Assert.True(lying.Max(t => t.Y) < -StickmanTemplate.Height / 2f + 0.3f, "fallen flat");
    }

    // Joint rotations of recent poses are reused: whatever came before, a pose must set the joints it sets on its own.
    [Theory]
    [InlineData("Run")]
    [InlineData("Win3")]
    [InlineData("Fail1")]
    public void A_pose_sets_the_same_joints_whatever_poses_came_before(string state)
    {
        var clip = (StickmanClip)StickmanAnimations.Controller.Find(state)!;
        // Forty times from 0 to 39 * 0.037 = 1.443 s.
        var times = Enumerable.Range(0, 40).Select(i => i * 0.037f).ToArray();
        // Filled on the thread below, with a newly built stickman for every time; Join has to come
        // before the first read.
        Quaternion[][] fresh = [];

        // A thread of its own starts with nothing remembered.
        var alone = new Thread(() => fresh = [.. times.Select(t => Joints(Build(), clip.PoseAt(t)))]);
        alone.Start();
        alone.Join();

        var stickman = Build();
        // Win3 and Fail1 are missing from this list, so for those cases the poses remembered here
        // all come from other clips. Run is on it, so that case also meets its own earlier poses.
        foreach (var other in new[] { "Run", "Win1", "Win2", "Win4", "Fail2", "Fail3" })
        {
            var otherClip = (StickmanClip)StickmanAnimations.Controller.Find(other)!;
            foreach (var t in times)
            {
                Joints(stickman, otherClip.PoseAt(t));
            }
        }

        // Going backwards gives each pose a different predecessor from the one it had when the
        // fresh values were made.
        for (var i = times.Length - 1; i >= 0; i--)
        {
            // The rotations are compared exactly, with no tolerance, so a reused pose that is
            // merely close fails.
            Assert.Equal(fresh[i], Joints(stickman, clip.PoseAt(times[i])));
        }
    }

    /// <summary>
    /// Applies the pose, then copies the local rotations out in a fixed order. The array holds
    /// values, so later poses on the same stickman don't alter it.
    /// </summary>
    private static Quaternion[] Joints(SceneObject stickman, StickmanPose pose)
    {
        var skeleton = stickman.Find<StickmanSkeleton>()!;
        skeleton.Apply(pose);
        return [.. new[] { skeleton.Figure!, skeleton.LeftArm!, skeleton.RightArm!, skeleton.LeftLeg!, skeleton.RightLeg! }.Select(t => t.LocalRotation)];
    }

    /// <summary>
    /// The content is installed before the template is loaded by name, and a scene is loaded before
    /// the copy is placed in it. Every call makes its own host, so stickmen from two calls share no
    /// scene.
    /// </summary>
    private static SceneObject Build()
    {
        var host = new HeadlessHost();
        GameContent.Install(host.Platform);
        host.Platform.Scenes.Register("Empty", _ => { });
        host.Platform.Scenes.LoadNow("Empty");
        return host.Scene.Copy(host.Platform.Templates.Load(StickmanTemplate.Name), null);
    }

    // The far end of every bone, relative to the body's centre.
    private static Vector3[] Tips(SceneObject stickman)
        => [.. stickman.Find<SkinnedMeshRenderer>()!.Bones.Select(b =>
            b.Transform.TransformPoint(new Vector3(0f, -b.Length, 0f)) - stickman.Transform.Position)];

    private static bool IsBelow(Transform child, Transform root)
    {
        // Starts at the parent, so a transform doesn't count as below itself; running out of
        // parents means the root isn't above it.
        for (var node = child.Parent; node is not null; node = node.Parent)
        {
            if (node == root)
            {
                return true;
            }
        }

        return false;
    }
}
