using System.Collections;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tweens;

/// <summary>Fade and colour tweens: alpha fades of images, raw images, sprites and text labels, and the colour blend.</summary>
public static partial class LerpFunctions
{
    // Which side of its goal the live alpha must stay on for a fade to go on.
    private enum AlphaGoal
    {
        Above,
        Below,
        NotNear,
    }

    /// <summary>Fades an image's alpha to 0 in <paramref name="time"/> s, keeping its live r, g, b; ends once the alpha is 0.</summary>
    public static IEnumerator alphaToZero(Image s, float time)
        => Fade(s, 0f, AlphaGoal.Above, time, existenceTest: false, delay: null);

    /// <summary>Waits <paramref name="delay"/> s, then fades an image's alpha to 0 as <see cref="alphaToZero"/> does, from the alpha at the end of the wait.</summary>
    public static IEnumerator ImageAlphaToZero(Image s, float time, float delay)
        => Fade(s, 0f, AlphaGoal.Above, time, existenceTest: false, delay);

    /// <summary>Lowers a raw image's alpha to <paramref name="limit"/> in <paramref name="time"/> s; ends once it is at or below <paramref name="limit"/> (at once when it already is).</summary>
    public static IEnumerator alphaToZeroRaw(RawImage s, float time, float limit)
        => Fade(s, limit, AlphaGoal.Above, time, existenceTest: false, delay: null);

    /// <summary>Raises a raw image's alpha to 1 in <paramref name="time"/> s; ends once it is 1.</summary>
    public static IEnumerator alphaToOneRaw(RawImage s, float time)
        => Fade(s, 1f, AlphaGoal.Below, time, existenceTest: false, delay: null);

    /// <summary>Fades a sprite renderer's alpha to 0 in <paramref name="time"/> s; ends once it is 0, or quietly once the renderer is gone.</summary>
    public static IEnumerator alphaToZeroSprite(SpriteRenderer s, float time)
        => Fade(s, 0f, AlphaGoal.Above, time, existenceTest: true, delay: null);

    /// <summary>Raises a sprite renderer's alpha to 1 in <paramref name="time"/> s; ends once it is 1, or quietly once the renderer is gone.</summary>
    public static IEnumerator alphaToOneSprite(SpriteRenderer s, float time)
        => Fade(s, 1f, AlphaGoal.Below, time, existenceTest: true, delay: null);

    /// <summary>Raises a sprite renderer's alpha to <paramref name="dest"/> in <paramref name="time"/> s; ends once it is at or above <paramref name="dest"/> (at once when it already is), or quietly once the renderer is gone.</summary>
    public static IEnumerator alphaToFloatSprite(SpriteRenderer s, float dest, float time)
        => Fade(s, dest, AlphaGoal.Below, time, existenceTest: true, delay: null);

    /// <summary>Fades a text label's alpha to 0 in <paramref name="time"/> s; ends once it is 0.</summary>
    public static IEnumerator alphaToZeroText(TextLabel s, float time)
        => Fade(s, 0f, AlphaGoal.Above, time, existenceTest: false, delay: null);

    /// <summary>Fades a 3D text label's alpha to 0 in <paramref name="time"/> s; ends once it is 0.</summary>
    public static IEnumerator AlphaToZeroTextMesh(TextLabel3D s, float time)
        => Fade(s, 0f, AlphaGoal.Above, time, existenceTest: false, delay: null);

    /// <summary>Raises a text label's alpha to 1 in <paramref name="time"/> s; ends once it is 1.</summary>
    public static IEnumerator alphaToOneText(TextLabel s, float time)
        => Fade(s, 1f, AlphaGoal.Below, time, existenceTest: false, delay: null);

    /// <summary>Raises an image's alpha to 1 in <paramref name="time"/> s; ends once it is 1.</summary>
    public static IEnumerator alphaToOne(Image s, float time)
        => Fade(s, 1f, AlphaGoal.Below, time, existenceTest: false, delay: null);

    /// <summary>
    /// Fades an image's alpha from its present value to <paramref name="to"/> in <paramref name="time"/> s; ends once it is
    /// within 0.01 of <paramref name="to"/>, or quietly once the image is gone. <paramref name="from"/> is accepted and not used.
    /// </summary>
    public static IEnumerator fromAlphaToAlpha(Image s, float from, float to, float time)
        => Fade(s, to, AlphaGoal.NotNear, time, existenceTest: true, delay: null);

    /// <summary>Blends an image's whole colour from <paramref name="from"/> to <paramref name="to"/> in <paramref name="time"/> s; ends a step after the ratio passes 1, or quietly once the image is gone.</summary>
    public static IEnumerator ColorToColor(Image s, Color from, Color to, float time)
    {
        var ratio = 0f;
        var multiplier = 1f / time;
        while (s.SceneObject.Exists && ratio <= 1f)
        {
            ratio += DeltaTime(s) * multiplier;
            s.Color = TweenMath.Lerp(from, to, ratio);
            yield return null;
        }
    }

    // The alpha fade every member shares: alpha alone is driven; r, g and b are rewritten as read in the same step.
    private static IEnumerator Fade<T>(T s, float goal, AlphaGoal goOnWhile, float time, bool existenceTest, float? delay)
        where T : Component, ITinted
    {
        if (delay is { } seconds)
        {
            yield return new Wait(seconds);
        }

        var ratio = 0f;
        var multiplier = 1f / time;
        var startColor = s.Color;
        var clock = s.Platform.Clock;
        while ((!existenceTest || s.SceneObject.Exists) && GoesOn(s.Color.A, goal, goOnWhile))
        {
            ratio += clock.DeltaTime * multiplier;
            var live = s.Color;

            // Past the end the goal itself: start + (goal − start) can miss it by a bit, and an exact end test would never see it.
            var alpha = ratio >= 1f ? goal : TweenMath.Lerp(startColor.A, goal, ratio);
            s.Color = new Color(live.R, live.G, live.B, alpha);
            yield return null;
        }
    }

    private static bool GoesOn(float alpha, float goal, AlphaGoal goOnWhile) => goOnWhile switch
    {
        AlphaGoal.Above => alpha > goal,
        AlphaGoal.Below => alpha < goal,
        _ => MathF.Abs(alpha - goal) > 0.01f,
    };
}
