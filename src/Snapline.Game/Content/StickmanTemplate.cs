/*
 * Hands Build to a DelegateTemplate through Create; Build makes the root object, attaches its
 * physics, drawing and animation components, and hangs a torso child below it whose transform
 * drives the figure's bone.
 */
using Snapline.Engine.Animation;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content;

/// <summary>The stickman: a capsule body, a figure of bones, an animator with the verdict states, tagged "Stickman".</summary>
public static class StickmanTemplate
{
    /// <summary>The template's name.</summary>
    public const string Name = "Stickman";

    /// <summary>The template.</summary>
    public static Template Create() => new DelegateTemplate(Name, Build);

    private static SceneObject Build(Scene scene, Transform? parent)
    {
        var stickman = scene.Create(Name, parent);
        // The collision check in DeathWall compares tags with this exact string and ignores
        // objects that carry another.
        stickman.Tag = "Stickman";
        var body = stickman.AddComponent<RigidBody>();
        // Keeps contacts from tipping the capsule over while it can still slide and fall.
        body.FreezeRotation = true;
        var capsule = stickman.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1f;
        var figure = stickman.AddComponent<SkinnedMeshRenderer>();
        var torso = scene.Create("Torso", stickman.Transform);
        figure.AddBone(new Bone(torso.Transform, 0.5f, 0.12f));
        var animator = stickman.AddComponent<Animator>();
        animator.Controller = new AnimatorController();
        return stickman;
    }
}
