/*
 * Checks the colour-blind crowd setting from two sides. The palette test simulates each deficiency
 * on linear RGB, converts the result to CIELAB and takes the distance of the closest pair of
 * colours. The play tests spawn crowds from coloured lifts and check the material and shape mark
 * on each stickman, with the setting on, switched off during the run, and left at its default. The
 * colour path is Linear, then Simulate's matrix, then Lab, and Lab relies on getting linear
 * values.
 */
using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Art;
using Snapline.Game.Crowd;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.Crowd;

/// <summary>Colour-blind crowds: a palette that stays apart under the common deficiencies, and a shape per group.</summary>
public sealed class ColourBlindCrowdTests
{
    // Two colours a player tells apart at a glance differ by this much in CIELAB (ΔE*ab, 1976).
    private const double Distinct = 15;

    // Machado, Oliveira and Fernandes (2009), full severity, acting on linear RGB.
    private static readonly Dictionary<string, double[,]> _deficiencies = new()
    {
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    [Theory]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    public void The_crowd_palette_stays_distinct_where_the_lift_colours_do_not(string deficiency)
    {
        // The pair comes back as the colours before simulation, so the message names entries that
        // can be found in the palette.
        var (closest, a, b) = ClosestPair(CrowdPalette.Colors, deficiency);
        Assert.True(closest >= Distinct, $"under {deficiency} {a} and {b} are only ΔE {closest:F1} apart");

        // Level 12's own five lift colours, the fixture this guards against: they close up under red-green deficiencies.
        var lifts = new[] { "red", "blue", "green", "yellow", "purple" }.Select(Palette.ColorOf).ToList();
        var (liftClosest, _, _) = ClosestPair(lifts, deficiency);
        // Only the red-green deficiencies are expected to bring the lift colours together. That
        // check shows the simulation and the threshold can catch a bad palette; without it, a
        // measure that is too lenient would pass unnoticed.
        if (deficiency != "tritanopia")
        {
            Assert.True(liftClosest < Distinct, $"the lift colours stay {liftClosest:F1} apart under {deficiency}; the fixture no longer shows the fault");
        }
    }

    [Fact]
    public void Groups_follow_the_lift_colours_and_the_switch_redresses_a_crowd_already_out()
    {
        var level = new LevelBuilder()
            .Piece("Piece", new Vector3(0f, 0.5f, 3f))
            .Lift("LiftA", new Vector3(-2f, 0f, 0f), 3, "red")
            .Lift("LiftB", new Vector3(0f, 0f, 0f), 3, "blue")
            .Lift("LiftC", new Vector3(2f, 0f, 0f), 3, "red");
        var play = GameTestHost.Play(level);
        // Set before the spawn, so the crowd has to come out already dressed. The same stickmen
        // are redressed further down.
        PlayerSettings.Set(play.Prefs, PlayerSettings.ColourBlindCrowds, true);
        play.Manager.StartSpawnProccess(false);
        play.StepSeconds(1.5f);
        var crowd = play.Host.Scene.FindAllWithTag("Stickman");
        // Three lifts of three stickmen each; grouped by lift material they make six red and three
        // blue.
        Assert.Equal(9, crowd.Length);

        // Two red lifts, one group: the first in the palette; the blue lift the second.
        var groups = crowd.GroupBy(s => s.Find<CrowdMember>()!.LiftMaterial!.Name).ToDictionary(g => g.Key, g => g.ToList());
        AssertDressed(groups["red"], CrowdPalette.MaterialOf(0), MarkShape.Circle, marked: true);
        AssertDressed(groups["blue"], CrowdPalette.MaterialOf(1), MarkShape.Triangle, marked: true);
        Assert.NotEqual(CrowdPalette.MaterialOf(0).MainColor, CrowdPalette.MaterialOf(1).MainColor);

        // Switched off from the panel mid-run: the lifts' own colours, no marks.
        SettingsPanel.Instance!.Open();
        // The setting is on at this point, so one click has to turn it off.
        SettingsPanel.Instance.ColourBlindClick();
        Assert.False(PlayerSettings.IsOn(play.Prefs, PlayerSettings.ColourBlindCrowds));
        // This is the array found before the switch, so the stickmen already standing must change,
        // not just later ones.
        foreach (var stickman in crowd)
        {
            var member = stickman.Find<CrowdMember>()!;
            // The renderer must hold the lift's own material object; another one of the same
            // colour fails.
            Assert.Same(member.LiftMaterial, stickman.FindInChildren<SkinnedMeshRenderer>()!.Material);
            Assert.False(stickman.Find<ShapeMark>()!.Enabled);
        }
    }

    [Fact]
    public void Off_by_default_the_crowd_keeps_its_lift_colours_unmarked()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)).Lift("Lift", Vector3.Zero, 4, "green"));
        play.Manager.StartSpawnProccess(false);
        play.StepSeconds(1.2f);
        var crowd = play.Host.Scene.FindAllWithTag("Stickman");
        Assert.Equal(4, crowd.Length);
        Assert.All(crowd, s => Assert.Equal("green", s.FindInChildren<SkinnedMeshRenderer>()!.Material!.Name));
        Assert.All(crowd, s => Assert.False(s.Find<ShapeMark>()!.IsLive));
    }

    private static void AssertDressed(List<SceneObject> stickmen, Material material, MarkShape shape, bool marked)
    {
        foreach (var stickman in stickmen)
        {
            Assert.Same(material, stickman.FindInChildren<SkinnedMeshRenderer>()!.Material);
            var mark = stickman.Find<ShapeMark>()!;
            Assert.Equal(marked, mark.IsLive);
            Assert.Equal(shape, mark.Shape);
            // The mark takes the colour of the group's material, so shape and colour name the same
            // group.
            Assert.Equal(material.MainColor, mark.Color);
        }
    }

    /// <summary>
    /// Compares every pair once. The list must not be empty, because its first colour seeds the
    /// result; with a single colour the distance stays at double.MaxValue.
    /// </summary>
    private static (double Distance, Color A, Color B) ClosestPair(IReadOnlyList<Color> colors, string deficiency)
    {
        var seen = colors.Select(c => Lab(Simulate(c, _deficiencies[deficiency]))).ToList();
        var best = (double.MaxValue, colors[0], colors[0]);
        for (var i = 0; i < seen.Count; i++)
        {
            for (var j = i + 1; j < seen.Count; j++)
            {
                // Straight-line distance in Lab: a difference of 3 in L and 4 in A, with B equal,
                // gives 5.
                var d = Math.Sqrt(Math.Pow(seen[i].L - seen[j].L, 2) + Math.Pow(seen[i].A - seen[j].A, 2) + Math.Pow(seen[i].B - seen[j].B, 2));
                if (d < best.Item1)
                {
                    best = (d, colors[i], colors[j]);
                }
            }
        }

        return best;
    }

    private static double[] Simulate(Color c, double[,] m)
    {
        double[] linear = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var result = new double[3];
        for (var i = 0; i < 3; i++)
        {
            // A row can carry a channel out of range, as pure green under protanopia gives a red
            // of 1.052583, which the clamp brings back to 1.
            result[i] = Math.Clamp((m[i, 0] * linear[0]) + (m[i, 1] * linear[1]) + (m[i, 2] * linear[2]), 0, 1);
        }

        return result;
    }

    /// <summary>
    /// Undoes the sRGB encoding: a stored 0.5 becomes about 0.214. Very dark values, up to 0.04045,
    /// use the straight part of the curve.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    // sRGB (D65) to CIELAB.
    private static (double L, double A, double B) Lab(double[] rgb)
    {
        // Dividing by the white point brings x, y and z to about 1 for white, which makes L 100
        // and A and B nearly 0.
        var x = ((0.4124 * rgb[0]) + (0.3576 * rgb[1]) + (0.1805 * rgb[2])) / 0.95047;
        var y = (0.2126 * rgb[0]) + (0.7152 * rgb[1]) + (0.0722 * rgb[2]);
        var z = ((0.0193 * rgb[0]) + (0.1192 * rgb[1]) + (0.9505 * rgb[2])) / 1.08883;
        // The straight branch covers values near zero, where a cube root is too steep. For black,
        // F(0) = 16 / 116, so L comes out as 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
