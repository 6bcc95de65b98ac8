namespace Snapline.Engine.Tweens;

/// <summary>The formulas of <see cref="Ease"/>.</summary>
public static class EaseCurves
{
    /// <summary>The eased value of progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.OutBack:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                var u = t - 1f;
                return 1f + (c3 * u * u * u) + (c1 * u * u);
            default:
                return t;
        }
    }
}
