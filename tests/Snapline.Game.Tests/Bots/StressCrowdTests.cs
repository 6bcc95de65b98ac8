/*
 * Checks where StressCrowd.Place puts stickmen at the start of a drop, working only on the
 * positions it returns, with no scene or physics run. One test measures the horizontal gap between
 * neighbouring layers; the other checks the ground covered and that a seed repeats its own drop
 * while another seed changes it. Both rely on indices running layer by layer from the bottom.
 */
using System.Numerics;
using Snapline.Game.Bots;

namespace Snapline.Game.Tests.Bots;

public sealed class StressCrowdTests
{
    private const int Layer = 13 * 13;

    // A stickman straight above another stands cap on cap; the staggered drop puts none of them there.
    [Theory]
    [InlineData(CrowdDrop.Columns, 1, 0f)]
    [InlineData(CrowdDrop.Staggered, 1, 0.19f)]
    [InlineData(CrowdDrop.Staggered, 2, 0.19f)]
    [InlineData(CrowdDrop.Staggered, 3, 0.19f)]
    public void No_staggered_stickman_starts_over_a_cap_of_the_layer_below(CrowdDrop drop, int seed, float nearest)
    {
        for (var layer = 1; layer < 18; layer++)
        {
            var closest = float.MaxValue;
            for (var i = 0; i < Layer; i++)
            {
                // Layer 1 with i = 0 gives index 169, which is compared with indices 0 to 168 of
                // the layer under it.
                var above = StressCrowd.Place((layer * Layer) + i, drop, seed);
                for (var j = 0; j < Layer; j++)
                {
                    var below = StressCrowd.Place(((layer - 1) * Layer) + j, drop, seed);
                    closest = MathF.Min(closest, Vector2.Distance(new Vector2(above.X, above.Z), new Vector2(below.X, below.Z)));
                }
            }

            if (drop == CrowdDrop.Columns)
            {
                Assert.Equal(nearest, closest);
            }
            else
            {
                Assert.True(closest >= nearest, $"layer {layer}: a stickman starts {closest:F3} m from one below");
            }
        }
    }

    [Fact]
    public void A_staggered_drop_stays_on_the_grid_s_ground_and_follows_the_seed()
    {
        var first = Enumerable.Range(0, 3000).Select(i => StressCrowd.Place(i, CrowdDrop.Staggered, 1)).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 3000).Select(i => StressCrowd.Place(i, CrowdDrop.Staggered, 1)));
        Assert.NotEqual(first, Enumerable.Range(0, 3000).Select(i => StressCrowd.Place(i, CrowdDrop.Staggered, 2)));
        // The larger of |X| and |Z| bounds a square, not a circle: 6.5 * 0.55 = 3.575, plus 1e-4
        // for rounding.
        Assert.All(first, p => Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 0f, (6.5f * 0.55f) + 1e-4f));
        // Index 7 lies in the bottom layer, with none below to avoid, so both drops must agree on
        // it.
        Assert.Equal(StressCrowd.Place(7, CrowdDrop.Columns, 1), first[7]);
    }
}
