/*
 * Pins the edges of the star rating: a close time equal to par still earns three stars, while
 * exactly twice par, such as 9 s against 4.5 s, drops to one.
 */
using Snapline.Game.Levels;

namespace Snapline.Game.Tests.Levels;

public sealed class StarRatingTests
{
    [Theory]
    [InlineData(0.5f, 10f, 3)]
    [InlineData(10f, 10f, 3)]
    [InlineData(10.01f, 10f, 2)]
    [InlineData(19.99f, 10f, 2)]
    [InlineData(20f, 10f, 1)]
    [InlineData(600f, 10f, 1)]
    [InlineData(4f, 4.5f, 3)]
    [InlineData(8.9f, 4.5f, 2)]
    [InlineData(9f, 4.5f, 1)]
    public void Three_stars_at_or_under_par_two_under_twice_par_one_otherwise(float closeSeconds, float par, int stars)
        => Assert.Equal(stars, StarRating.For(closeSeconds, par));
}
