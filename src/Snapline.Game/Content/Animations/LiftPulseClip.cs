using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content.Animations;

/// <summary>
/// The lift at work: its glowing ring pulses and its lamps circle round it. One second per turn at speed
/// 1; the lift's animator runs faster for the lifts that rise sooner.
/// </summary>
public sealed class LiftPulseClip : AnimationClip
{
    /// <summary>Name of the ring child the clip pulses.</summary>
    public const string RingName = "Ring";

    /// <summary>Name of the child holding the lamps the clip turns.</summary>
    public const string LampsName = "Lamps";

    private const float Period = 1f;

    /// <inheritdoc />
    public override float Length => Period;

    /// <inheritdoc />
    public override bool Loop => true;

    /// <inheritdoc />
    public override void Sample(SceneObject target, float time)
    {
        var phase = time / Period;
        var pulse = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * phase * 2f));
        if (Child(target, RingName) is { } ring)
        {
            var spread = 1f + (0.06f * pulse);
            ring.Transform.LocalScale = new Vector3(LiftAnimation.RingDiameter * spread, LiftAnimation.RingThickness, LiftAnimation.RingDiameter * spread);
            if (ring.GetComponent<MeshRenderer>() is { } glow)
            {
                glow.Material.Emission = Color.Lerp(LiftAnimation.GlowDim, LiftAnimation.GlowBright, pulse);
            }
        }

        if (Child(target, LampsName) is { } lamps)
        {
            lamps.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathF.PI * phase);
        }
    }

    // A plain walk over the children: no path splitting every frame.
    private static SceneObject? Child(SceneObject parent, string name)
    {
        var children = parent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name == name)
            {
                return children[i].SceneObject;
            }
        }

        return null;
    }
}
