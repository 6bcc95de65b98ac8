/*
 * Compares recorded tween values with expected ones, plainly or as angles, and lists both
 * sequences when they differ.
 */
namespace Snapline.Engine.Tests.Tweens;

internal static class TweenAssert
{
    /// <summary>
    /// Zip stops at the shorter array, so the lengths must be compared too.
    /// </summary>
    public static void Written(float[] expected, float[] actual, float tolerance = 1e-4f)
        => Assert.True(
            expected.Length == actual.Length && expected.Zip(actual).All(p => MathF.Abs(p.First - p.Second) <= tolerance),
            $"expected [{string.Join(", ", expected)}] but the steps wrote [{string.Join(", ", actual)}]");

    public static void Angles(float[] expected, float[] actual)
        => Assert.True(
            expected.Length == actual.Length && expected.Zip(actual).All(p => SameAngle(p.First, p.Second)),
            $"expected angles [{string.Join(", ", expected)}] but read [{string.Join(", ", actual)}]");

    /// <summary>
    /// 359.995 and 0 differ by 359.995, but the shorter way round is 0.005: equal.
    /// </summary>
    private static bool SameAngle(float a, float b)
    {
        var difference = MathF.Abs(a - b) % 360f;
        return MathF.Min(difference, 360f - difference) < 1e-2f;
    }
}
