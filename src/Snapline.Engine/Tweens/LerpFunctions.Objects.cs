using System.Collections;
using Snapline.Engine.Animation;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tweens;

/// <summary>Object, material and animator tweens: delayed one-off actions, material and blend-shape tweens, animator speed and body damping.</summary>
public static partial class LerpFunctions
{
    private const string EmissionColor = "_EmissionColor";
    private const float DampingPerFrame = 0.95f;
    private const int DampingFrames = 100;

    /// <summary>Waits <paramref name="delay"/> s, then makes the mesh renderer on <paramref name="g"/> use <paramref name="newMat"/>, and ends.</summary>
    public static IEnumerator ChangeMaterialDelay(SceneObject g, Material newMat, float delay)
    {
        yield return new Wait(delay);
        g.Find<MeshRenderer>()!.Material = newMat;
    }

    /// <summary>Waits <paramref name="time"/> s, then deactivates <paramref name="g"/> if it still exists, and ends.</summary>
    public static IEnumerator Deactivate(SceneObject g, float time)
    {
        yield return new Wait(time);
        if (g.Exists)
        {
            g.Active = false;
        }
    }

    /// <summary>Waits <paramref name="delay"/> s, then tells <paramref name="g"/> to play the state named <paramref name="animationName"/>, and ends.</summary>
    public static IEnumerator PlayAnimatorWithDelay(Animator g, float delay, string animationName)
    {
        yield return new Wait(delay);
        g.Play(animationName);
    }

    /// <summary>
    /// Blends the main colour of the skinned mesh renderer's own material on <paramref name="obj"/> to <paramref name="to"/>
    /// in <paramref name="time"/> s, keeping "_EmissionColor" equal to it; ends a step after the ratio passes 1.
    /// </summary>
    public static IEnumerator ChangeMaterialColor(SceneObject obj, Color to, float time)
        => MaterialColor<FigureMaterial>(obj, to, time);

    /// <summary>
    /// Blends the main colour of the mesh renderer's own material on <paramref name="obj"/> to <paramref name="to"/>
    /// in <paramref name="time"/> s, keeping "_EmissionColor" equal to it; ends a step after the ratio passes 1.
    /// </summary>
    public static IEnumerator ChangeMaterialMeshColor(SceneObject obj, Color to, float time)
        => MaterialColor<MeshMaterial>(obj, to, time);

    /// <summary>
    /// Waits <paramref name="delay"/> s, sets blend shape 0 of <paramref name="m"/> to <paramref name="from"/>, then drives it
    /// linearly to <paramref name="to"/> in <paramref name="time"/> s; ends a step after the ratio passes 1.
    /// </summary>
    public static IEnumerator ChangeBlendshape(SkinnedMeshRenderer m, float from, float to, float time, float delay)
    {
        yield return new Wait(delay);
        var ratio = 0f;
        var multiplier = 1f / time;
        m.SetBlendShapeWeight(0, from);
        while (ratio <= 1f)
        {
            ratio += DeltaTime(m) * multiplier;
            m.SetBlendShapeWeight(0, TweenMath.Lerp(from, to, ratio));
            yield return null;
        }
    }

    /// <summary>
    /// Waits <paramref name="delay"/> s, then makes the button on <paramref name="go"/> usable again: its pointer events
    /// on, its image full and opaque white; and ends.
    /// </summary>
    public static IEnumerator ActivateBuildingButton(SceneObject go, float delay)
    {
        yield return new Wait(delay);
        go.Find<Button>()!.Enabled = true;
        go.Find<Image>()!.FillAmount = 1f;
        go.Find<Image>()!.Color = new Color(1f, 1f, 1f, 1f);
    }

    /// <summary>Waits <paramref name="time"/> s, then activates <paramref name="g"/>, and ends.</summary>
    public static IEnumerator Activate(SceneObject g, float time)
    {
        yield return new Wait(time);
        g.Active = true;
    }

    /// <summary>Waits <paramref name="time"/> s, then switches the animator on <paramref name="t"/> on or off as <paramref name="status"/> says, and ends.</summary>
    public static IEnumerator WorkingAnimator(SceneObject t, float time, bool status)
    {
        yield return new Wait(time);
        t.Find<Animator>()!.Enabled = status;
    }

    /// <summary>Drives the speed of the animator on <paramref name="t"/> linearly to <paramref name="to"/> in <paramref name="time"/> s; ends a step after the ratio passes 1, or quietly once <paramref name="t"/> is gone.</summary>
    public static IEnumerator SmoothAnimatorSpeed(SceneObject t, float to, float time)
    {
        var ratio = 0f;
        var multiplier = 1f / time;
        var startSpeed = t.Find<Animator>()!.Speed;
        while (t.Exists && ratio <= 1f)
        {
            ratio += t.Scene.Platform.Clock.DeltaTime * multiplier;
            t.Find<Animator>()!.Speed = TweenMath.Lerp(startSpeed, to, ratio);
            yield return null;
        }
    }

    /// <summary>Multiplies a body's velocity and angular velocity by 0.95 on each of 100 frames in a row (whatever the frame time), then ends.</summary>
    public static IEnumerator SmoothDisableRigidbody(RigidBody t)
    {
        var i = 0;
        do
        {
            t.Velocity *= DampingPerFrame;
            t.AngularVelocity *= DampingPerFrame;
            i++;
            yield return null;
        }
        while (i < DampingFrames);
    }

    // The renderer is found once; its own material instance is what is tinted, so the blend shows on this object only.
    private static IEnumerator MaterialColor<TMaterial>(SceneObject obj, Color to, float time)
        where TMaterial : struct, IMaterialOf
    {
        var m = TMaterial.Find(obj);
        var mymat = TMaterial.Own(TMaterial.Find(obj));
        var ratio = 0f;
        var multiplier = 1f / time;
        var start = TMaterial.Own(m).MainColor;
        var clock = m.Platform.Clock;
        while (ratio <= 1f)
        {
            ratio += clock.DeltaTime * multiplier;
            TMaterial.Own(m).MainColor = TweenMath.Lerp(start, to, ratio);
            mymat.SetColor(EmissionColor, TMaterial.Own(m).MainColor);
            yield return null;
        }
    }

    // A renderer kind's own material instance, as struct accessors so the tween compiles to direct calls.
    private interface IMaterialOf
    {
        static abstract Component Find(SceneObject obj);

        static abstract Material Own(Component renderer);
    }

    private readonly struct FigureMaterial : IMaterialOf
    {
        public static Component Find(SceneObject obj) => obj.Find<SkinnedMeshRenderer>()!;

        public static Material Own(Component renderer) => ((SkinnedMeshRenderer)renderer).OwnMaterial;
    }

    private readonly struct MeshMaterial : IMaterialOf
    {
        public static Component Find(SceneObject obj) => obj.Find<MeshRenderer>()!;

        public static Material Own(Component renderer) => ((MeshRenderer)renderer).OwnMaterial;
    }
}
