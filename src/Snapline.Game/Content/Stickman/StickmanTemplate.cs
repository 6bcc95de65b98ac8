using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Animations;
using Snapline.Game.Crowd;

namespace Snapline.Game.Content.Stickman;

/// <summary>
/// The stickman: an upright capsule body, a stick figure of six bones drawn with the lift's colour, an
/// animator with the run and verdict states, its group and a shape mark for colour-blind crowds (off), tagged "Stickman".
/// </summary>
public static class StickmanTemplate
{
    /// <summary>The template's name.</summary>
    public const string Name = "Stickman";

    /// <summary>The tag death walls look for.</summary>
    public const string Tag = "Stickman";

    /// <summary>Height of the body capsule; the figure stands on its bottom.</summary>
    public const float Height = 1.1f;

    /// <summary>Radius of the body capsule.</summary>
    public const float Radius = 0.25f;

    /// <summary>The template.</summary>
    public static Template Create() => new DelegateTemplate(Name, Build);

    private static SceneObject Build(Scene scene, Transform? parent)
    {
        var stickman = scene.Create(Name, parent);
        stickman.Tag = Tag;
        var body = stickman.Attach<RigidBody>();
        body.FreezeRotation = true;
        body.Mass = 1f;
        var capsule = stickman.Attach<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        // A contact takes the larger friction of its pair: kept low so each level's floor (grass, sand, ice) decides.
        capsule.Friction = 0.2f;

        var figure = scene.Create("Figure", stickman.Transform);
        figure.Transform.LocalPosition = StickmanSkeleton.FigureRest;
        var skin = stickman.Attach<SkinnedMeshRenderer>();
        var skeleton = stickman.Attach<StickmanSkeleton>();
        skeleton.Figure = figure.Transform;
        skeleton.Head = AddBone(scene, skin, figure, "Head", StickmanSkeleton.HeadRest, 0f, 0.11f);
        AddBone(scene, skin, figure, "Torso", new Vector3(0f, 0.86f, 0f), 0.36f, 0.065f);
        skeleton.LeftArm = AddBone(scene, skin, figure, "LeftArm", new Vector3(-0.1f, 0.84f, 0f), 0.36f, 0.04f);
        skeleton.RightArm = AddBone(scene, skin, figure, "RightArm", new Vector3(0.1f, 0.84f, 0f), 0.36f, 0.04f);
        skeleton.LeftLeg = AddBone(scene, skin, figure, "LeftLeg", new Vector3(-0.08f, 0.5f, 0f), 0.44f, 0.05f);
        skeleton.RightLeg = AddBone(scene, skin, figure, "RightLeg", new Vector3(0.08f, 0.5f, 0f), 0.44f, 0.05f);
        skeleton.Apply(StickmanPose.Rest);

        stickman.Attach<Animator>().Controller = StickmanAnimations.Controller;

        // Made with the template, so a release creates no components: the lift fills them in.
        stickman.Attach<CrowdMember>();
        stickman.Attach<ShapeMark>().Enabled = false;
        return stickman;
    }

    private static Transform AddBone(Scene scene, SkinnedMeshRenderer skin, SceneObject figure, string name, Vector3 joint, float length, float radius)
    {
        var bone = scene.Create(name, figure.Transform);
        bone.Transform.LocalPosition = joint;
        skin.AddBone(new Bone(bone.Transform, length, radius));
        return bone.Transform;
    }
}
