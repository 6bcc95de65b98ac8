using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content.Animations;

/// <summary>Dresses a lift with a glowing ring and four lamps and gives it the disabled animator its spawn point runs.</summary>
public static class LiftAnimation
{
    /// <summary>The state the lift plays while it works.</summary>
    public const string Work = "Work";

    /// <summary>Diameter of the ring around the lift, in the lift's units.</summary>
    public const float RingDiameter = 1.9f;

    /// <summary>Thickness of the ring.</summary>
    public const float RingThickness = 0.06f;

    /// <summary>The ring's glow at the low point of a pulse.</summary>
    public static readonly Color GlowDim = Color.FromHex("#1E6F8C");

    /// <summary>The ring's glow at the high point of a pulse.</summary>
    public static readonly Color GlowBright = Color.FromHex("#7FF4FF");

    private static readonly AnimatorController _controller = new AnimatorController().Add(Work, new LiftPulseClip());

    /// <summary>Adds the ring, the lamps and a disabled animator to <paramref name="lift"/> and returns the animator.</summary>
    public static Animator Attach(Scene scene, SceneObject lift)
    {
        var ring = scene.Create(LiftPulseClip.RingName, lift.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        ring.Transform.LocalScale = new Vector3(RingDiameter, RingThickness, RingDiameter);
        var glow = new Material("lift glow", Color.FromHex("#2A3440")) { Emission = GlowDim };
        var ringMesh = ring.AddComponent<MeshRenderer>();
        ringMesh.Shape = MeshShape.Cylinder;
        ringMesh.Material = glow;

        var lamps = scene.Create(LiftPulseClip.LampsName, lift.Transform);
        lamps.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        var lampMaterial = new Material("lift lamp", Color.FromHex("#FFE066")) { Emission = Color.FromHex("#FFC300") };
        for (var i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI / 2f;
            var lamp = scene.Create("Lamp", lamps.Transform);
            lamp.Transform.LocalPosition = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (RingDiameter * 0.5f);
            lamp.Transform.LocalScale = new Vector3(0.16f);
            var mesh = lamp.AddComponent<MeshRenderer>();
            mesh.Shape = MeshShape.Sphere;
            mesh.Material = lampMaterial;
        }

        var animator = lift.AddComponent<Animator>();
        animator.Controller = _controller;
        animator.Enabled = false;
        return animator;
    }
}
