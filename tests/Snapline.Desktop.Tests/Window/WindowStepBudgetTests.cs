using Snapline.Desktop.Window;

namespace Snapline.Desktop.Tests.Window;

public sealed class WindowStepBudgetTests
{
    // A run of so many --fixed-dt frames (the screenshot and verdict checks) must reach the same moment of the
    // game on a busy machine: had its slow frames dropped steps, the game clock would give the time back.
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, 8.0)]
    public void Only_a_window_on_the_real_clock_drops_steps_of_a_slow_frame(bool fixedDt, double? budgetMs)
    {
        var budget = WindowStepBudget.For(new PlayOptions { FixedDt = fixedDt });

        Assert.Equal(budgetMs, budget?.TotalMilliseconds);
    }
}
