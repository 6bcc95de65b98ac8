/*
 * Checks what SceneDrawList.Collect gathers from a scene: the OpenGap components and the posed
 * bones of a skinned figure. Both tests build a scene by hand in a HeadlessHost, call Collect and
 * compare the resulting lists with the components or transforms kept from the set-up. Live objects
 * are mixed with switched-off ones, so a hidden item that slips in changes the list. The Bone
 * helper hangs one bone on a figure and returns its transform, whose WorldMatrix later serves as
 * the expected pose.
 */
using System.Numerics;
using Snapline.Desktop.Rendering;
using Snapline.Engine.Hosting;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Pieces;

namespace Snapline.Desktop.Tests.Rendering;

/// <summary>What the frame's one walk over the scene hands the passes drawn over it.</summary>
public sealed class SceneDrawListTests
{
    [Fact]
    public void Open_gaps_are_found_on_the_walk_only_where_they_are_live()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var shown = scene.Create("Door").Attach<OpenGap>();
        var nested = scene.Create("Hinge", scene.Create("Fence").Transform).Attach<OpenGap>();
        var hiddenParent = scene.Create("Hidden fence");
        scene.Create("Hidden door", hiddenParent.Transform).Attach<OpenGap>();
        hiddenParent.Active = false;
        scene.Create("Switched off").Attach<OpenGap>().Enabled = false;
        var destroyed = scene.Create("Gone");
        destroyed.Attach<OpenGap>();
        // One step runs with the object still in the scene and one after Destroy, so the walk
        // meets a scene that an object has left.
        host.Step();
        destroyed.Destroy();
        host.Step();

        var list = new SceneDrawList();
        list.Collect(scene);
        // Five gaps were attached and two remain: an inactive parent, a disabled component and a
        // destroyed object each keep one out. The order is compared too.
        Assert.Equal([shown, nested], list.OpenGaps);

        // The list is the frame's: the next walk starts empty.
        shown.SceneObject.Active = false;
        list.Collect(scene);
        Assert.Equal([nested], list.OpenGaps);
    }

    [Fact]
    public void A_figure_s_bones_are_posed_from_the_walk_as_the_scene_would_pose_them_and_hidden_ones_are_left_out()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var crowd = scene.Create("Crowd");
        crowd.Transform.LocalPosition = new Vector3(3f, 0.5f, -2f);
        crowd.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        var stickman = scene.Create("Stickman", crowd.Transform);
        stickman.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        stickman.Transform.LocalScale = new Vector3(1.5f);
        var body = scene.Create("Figure", stickman.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        body.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.3f, 0.1f);
        var skin = stickman.Attach<SkinnedMeshRenderer>();
        var torso = Bone(scene, skin, body.Transform, new Vector3(0f, 0.8f, 0f), 0.36f);
        var arm = Bone(scene, skin, body.Transform, new Vector3(0.1f, 0.8f, 0f), 0.3f);
        var hidden = Bone(scene, skin, body.Transform, new Vector3(-0.1f, 0.8f, 0f), 0.3f);
        hidden.SceneObject.Active = false;
        var elbow = scene.Create("Elbow", body.Transform);
        elbow.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.8f);
        var forearm = Bone(scene, skin, elbow.Transform, new Vector3(0f, -0.3f, 0f), 0.25f);
        var shut = scene.Create("Shut", body.Transform);
        Bone(scene, skin, shut.Transform, Vector3.Zero, 0.2f);
        // The bone under Shut is active itself and only its parent is off, yet it must be left out
        // like the one switched off directly.
        shut.Active = false;
        // A bone kept elsewhere in the scene still follows its own transform.
        var elsewhere = Bone(scene, skin, scene.Create("Prop").Transform, new Vector3(5f, 0f, 5f), 0f);
        var head = Bone(scene, skin, body.Transform, new Vector3(0f, 1.2f, 0f), 0f);

        var list = new SceneDrawList();
        list.Collect(scene);

        var drawn = Assert.Single(list.FigureBatches);
        // The expected order is that of the AddBone calls with the two hidden bones taken out, so
        // a bone that follows a hidden one must still get its own pose.
        Vector3[] expected = [.. new[] { torso, arm, forearm, elsewhere, head }.Select(t => t.WorldMatrix.Translation)];
        Assert.Equal(expected.Length, drawn.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], drawn.Items[i].Start) < 1e-5f, $"bone {i}: {drawn.Items[i].Start} against {expected[i]}");
        }

        // Stickman holds the only scale above the torso, so the radius becomes 0.1 * 1.5 = 0.15
        // and the length 0.36 * 1.5 = 0.54.
        Assert.Equal(0.1f * 1.5f, drawn.Items[0].Radius, 1e-5f);
        Assert.Equal(0.36f * 1.5f, Vector3.Distance(drawn.Items[0].Start, drawn.Items[0].End), 1e-5f);
    }

    private static Transform Bone(Scene scene, SkinnedMeshRenderer skin, Transform parent, Vector3 joint, float length)
    {
        var bone = scene.Create("Bone", parent);
        bone.Transform.LocalPosition = joint;
        skin.AddBone(new Bone(bone.Transform, length, 0.1f));
        return bone.Transform;
    }
}
