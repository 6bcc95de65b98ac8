/*
 * Covers the tasks that act on an object's components: delayed switches of material, activity,
 * animator and button, timed blends of colour, blend shape weight and animator speed, and the
 * damping of a body. A Fixture puts the needed components on one object, with two renderers
 * sharing a material so that tinting a renderer's own instance can be told from tinting the shared
 * one. Tasks run on the probe's owner and not on the target, so the target can be inactive or
 * destroyed while its task waits. Delayed tasks are stepped by hand, while timed ones go through
 * the probe's Run, which collects samples and the end step.
 */
using System.Collections;
using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tests.Tweens;

public class ObjectTweenTests
{
    // Each waits 0.5 s (two frames of 0.25 s), acts in the step after the wait and ends in that same step.
    [Theory]
    [InlineData("ChangeMaterialDelay")]
    [InlineData("Deactivate")]
    [InlineData("PlayAnimatorWithDelay")]
    [InlineData("ActivateBuildingButton")]
    [InlineData("Activate")]
    [InlineData("WorkingAnimator false")]
    [InlineData("WorkingAnimator true")]
    public void A_delayed_action_acts_once_when_its_wait_ends_and_ends_there(string operation)
    {
        var probe = new TweenProbe(0.25f);
        var f = new Fixture(probe);
        var newMat = new Material("Glow", Color.White);
        // The starting state is the opposite of what the operation leaves behind, or the check
        // before the wait ends would already find it done. The animator therefore starts enabled
        // only for the case that switches it off.
        f.Animator.Enabled = operation == "WorkingAnimator false";
        f.Button.Enabled = false;
        (f.Image.FillAmount, f.Image.Color) = (0.3f, new Color(1, 0, 0, 0.2f));
        // Only Activate needs an inactive object; for Deactivate, starting inactive would make the
        // result true before the task had acted.
        if (operation == "Activate")
        {
            f.Object.Active = false;
        }

        (IEnumerator Task, Func<bool> Done) run = operation switch
        {
            "ChangeMaterialDelay" => (LerpFunctions.ChangeMaterialDelay(f.Object, newMat, 0.5f), () => f.Mesh.Material == newMat),
            "Deactivate" => (LerpFunctions.Deactivate(f.Object, 0.5f), () => !f.Object.Active),
            "PlayAnimatorWithDelay" => (LerpFunctions.PlayAnimatorWithDelay(f.Animator, 0.5f, "Win1"), () => f.Animator.CurrentState == "Win1"),
            "ActivateBuildingButton" => (LerpFunctions.ActivateBuildingButton(f.Object, 0.5f), () => f.Button.Enabled && f.Image.FillAmount == 1f && f.Image.Color == Color.White),
            "Activate" => (LerpFunctions.Activate(f.Object, 0.5f), () => f.Object.Active),
            "WorkingAnimator false" => (LerpFunctions.WorkingAnimator(f.Object, 0.5f, false), () => !f.Animator.Enabled),
            _ => (LerpFunctions.WorkingAnimator(f.Object, 0.5f, true), () => f.Animator.Enabled),
        };

        probe.Owner.StartTask(run.Task);
        probe.Host.Step();
        // One frame covers 0.25 s of the 0.5 s wait, so nothing may have changed yet.
        Assert.False(run.Done());
        probe.Host.Step();

        Assert.True(run.Done());
        // No further step is given: the task has to finish in the same step in which it acts.
        Assert.False(probe.Running);
    }

    [Fact]
    public void Deactivate_on_an_object_destroyed_during_its_wait_does_nothing()
    {
        var probe = new TweenProbe(0.25f);
        var target = probe.Create("Target");
        probe.Owner.StartTask(LerpFunctions.Deactivate(target, 0.25f));

        // The wait lasts one frame, so the next step resumes the task with its target already
        // gone, and it has to end without an exception.
        target.Destroy();
        probe.Host.Step();

        Assert.False(probe.Running);
    }

    // Frames of 0.25 s, time 1: the ratio ≤ 1 variant, so ratio 1 steps once more and the sixth step ends.
    [Theory]
    [InlineData("ChangeMaterialColor", new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, 6)]
    [InlineData("ChangeMaterialMeshColor", new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, 6)]
    [InlineData("ChangeBlendshape", new[] { 0f, 25f, 50f, 75f, 100f, 100f }, 7)] // its wait first
    [InlineData("SmoothAnimatorSpeed", new[] { 1.25f, 1.5f, 1.75f, 2f, 2f }, 6)]
    public void A_value_tween_writes_its_blend_and_ends_a_step_after_the_ratio_passes_one(string operation, float[] expected, int endStep)
    {
        var probe = new TweenProbe(0.25f);
        var f = new Fixture(probe);
        var red = new Color(1, 0, 0, 1);
        (IEnumerator Task, Func<float> Read) tween = operation switch
        {
            "ChangeMaterialColor" => (LerpFunctions.ChangeMaterialColor(f.Object, red, 1f), () => f.Figure.Material.MainColor.R),
            "ChangeMaterialMeshColor" => (LerpFunctions.ChangeMaterialMeshColor(f.Object, red, 1f), () => f.Mesh.Material.MainColor.R),
            "ChangeBlendshape" => (LerpFunctions.ChangeBlendshape(f.Figure, 0f, 100f, 1f, 0f), () => f.Figure.GetBlendShapeWeight(0)),
            _ => (LerpFunctions.SmoothAnimatorSpeed(f.Object, 2f, 1f), () => f.Animator.Speed),
        };
        var emissionEqualsMain = new List<bool>();
        // Selects the renderer that the operation tints. For the blend shape and speed cases the
        // mesh's material is still sampled, but the flags are not looked at.
        var material = operation == "ChangeMaterialColor" ? () => f.Figure.Material : (Func<Material>)(() => f.Mesh.Material);

        var (written, ended) = probe.Run(tween.Task, () =>
        {
            // Evaluated at each sample, so emission has to follow the main colour throughout the
            // blend and not only match it at the end.
            emissionEqualsMain.Add(material().GetColor("_EmissionColor") == material().MainColor);
            return tween.Read();
        });

        TweenAssert.Written(expected, written);
        Assert.Equal(endStep, ended);
        if (operation.StartsWith("ChangeMaterial", StringComparison.Ordinal))
        {
            Assert.All(emissionEqualsMain, Assert.True);
            Assert.Equal(Color.Black, f.Shared.MainColor); // the renderer's own instance was tinted, not the shared material
        }
    }

    [Fact]
    public void A_blend_shape_tween_sets_its_start_weight_after_the_wait_and_drives_shape_zero_only()
    {
        var probe = new TweenProbe(0.25f);
        var f = new Fixture(probe);
        // The 5 differs from the tween's start weight of 20, so reading 20 later proves that the
        // start was written. The 60 on shape one is there to show that the tween leaves that shape
        // alone.
        f.Figure.BlendShapeWeights = [5f, 60f];
        probe.Owner.StartTask(LerpFunctions.ChangeBlendshape(f.Figure, 20f, 100f, -1f, 0.25f));

        probe.Host.Step();

        Assert.Equal(20f, f.Figure.GetBlendShapeWeight(0)); // a falling ratio holds it at its start weight
        Assert.Equal(60f, f.Figure.GetBlendShapeWeight(1));
    }

    [Fact]
    public void An_animator_speed_tween_ends_quietly_once_its_object_is_destroyed()
    {
        var probe = new TweenProbe(0.25f);
        var f = new Fixture(probe);
        // The first step happens here, so the destroy that follows interrupts a tween already
        // under way.
        probe.Owner.StartTask(LerpFunctions.SmoothAnimatorSpeed(f.Object, 3f, 1f));

        f.Object.Destroy();
        probe.Host.Step();

        Assert.False(probe.Running);
    }

    [Fact]
    public void Body_damping_leaves_about_six_thousandths_of_the_speed_after_a_hundred_frames_then_ends()
    {
        var probe = new TweenProbe(1f / 60f);
        var body = probe.Create("Body").Attach<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(10, 0, 0);
        body.AngularVelocity = new Vector3(0, 4, 0);

        var (_, ended) = probe.Run(LerpFunctions.SmoothDisableRigidbody(body), () => 0f);

        // A step keeps 95 % of the speed, and 0.95 to the power of 100 is about 0.0059, which
        // turns 10 into 0.059. The hundred and first step only ends the task.
        Assert.Equal(101, ended);
        Assert.Equal(10f * MathF.Pow(0.95f, 100), body.Velocity.X, 4);
        Assert.Equal(0.059f, body.Velocity.X, 3);
        Assert.Equal(4f * MathF.Pow(0.95f, 100), body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void With_no_time_a_material_tween_writes_its_target_in_its_first_step_and_ends_in_its_second()
    {
        var probe = new TweenProbe(0.25f);
        var f = new Fixture(probe);

        // The fixture's material is black, so green starts at 0 and a first sample of 1 can only
        // come from the white target.
        var (written, ended) = probe.Run(LerpFunctions.ChangeMaterialMeshColor(f.Object, Color.White, 0f), () => f.Mesh.Material.MainColor.G);

        TweenAssert.Written([1f], written);
        Assert.Equal(2, ended);
    }

    /// <summary>One object with a figure, a mesh (sharing one black material), an animator, a button and an image.</summary>
    private sealed class Fixture
    {
        public Fixture(TweenProbe probe)
        {
            Object = probe.Create("Thing");
            Figure = Object.Attach<SkinnedMeshRenderer>();
            Mesh = Object.Attach<MeshRenderer>();
            (Figure.Material, Mesh.Material) = (Shared, Shared);
            Button = Object.Attach<Button>();
            Image = Object.Attach<Image>();
            Animator? animator = null;
            // The animator is created inside the batch callback and handed out through a local.
            // Using it right below relies on Batch having run the callback before it returns.
            probe.Host.Scene.Batch(() => animator = Object.Attach<Animator>());
            Animator = animator!;
            // Win1 has to be a state here because the PlayAnimatorWithDelay case waits for that
            // name to become the current state.
            Animator.Controller = new AnimationController().Add("Idle", new StillClip()).Add("Win1", new StillClip());
        }

        /// <summary>
        /// Initialised before the constructor body runs, so both renderers can be given it there.
        /// Tests keep hold of it to see that it stays black when a renderer is tinted.
        /// </summary>
        public Material Shared { get; } = new("Shared", Color.Black);

        public SceneObject Object { get; }

        public SkinnedMeshRenderer Figure { get; }

        public MeshRenderer Mesh { get; }

        public Button Button { get; }

        public Image Image { get; }

        public Animator Animator { get; }
    }

    /// <summary>
    /// A clip that writes nothing when sampled, so the animator can have states and change between
    /// them without altering the object under test.
    /// </summary>
    private sealed class StillClip : AnimationClip
    {
        public override float Length => 1f;

        public override void Sample(SceneObject target, object? bound, float time)
        {
        }
    }
}
