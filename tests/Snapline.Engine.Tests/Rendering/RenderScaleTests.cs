using Snapline.Engine.Rendering;

namespace Snapline.Engine.Tests.Rendering;

/// <summary>The scene's resolution follows how long frames run, without flickering between two scales.</summary>
public sealed class RenderScaleTests
{
    private const double Period = 1000.0 / 60.0;

    // frame ms, draw ms, frames, the scale after them
    public static TheoryData<double, double, int, float> Runs => new()
    {
        // Frames that fit (or just land on the cap) keep full resolution.
        { 16.7, 12, 600, 1f },
        { 17.5, 12, 600, 1f },

        // One window of long frames takes as many steps as its overshoot needs; long frames all the way go
        // to the floor and stay.
        { 19, 10, RenderScale.Window, 0.85f },
        { 19, 10, RenderScale.Window - 1, 1f },
        { 25, 20, RenderScale.Window, 0.7f },
        { 60, 50, 600, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Long_frames_lower_the_scale_and_short_ones_keep_it(double frameMs, double drawMs, int frames, float scale)
    {
        var chooser = new RenderScale(Period);

        Feed(chooser, frameMs, drawMs, frames);

        Assert.Equal(scale, chooser.Current);
    }

    // ms of the frame besides the drawing, ms of drawing at full detail (each level draws its cost's share of
    // it), frames, the level after them
    public static TheoryData<double, double, int, string> LevelRuns => new()
    {
        // The first window goes straight to the first level whose drawing fits, and the level holds.
        { 3, 16, RenderScale.Window, "0.85" },
        { 5, 40, RenderScale.Window, "0.5" },
        { 5, 40, 20 * RenderScale.Window, "0.5" },
        { 5, 50, RenderScale.Window, "0.5-flat" },
        { 5, 60, RenderScale.Window, "0.5-lean" },
        { 5, 60, 20 * RenderScale.Window, "0.5-lean" },
        { 5, 100, RenderScale.Window, "0.4-bare" },

        // An update that alone runs past the period (a crowd landing) fits no level: the bottom at once.
        { 20, 30, RenderScale.Window, "0.4-bare" },
        { 20, 30, 20 * RenderScale.Window, "0.4-bare" },

        // Not yet a whole window; frames that land on the cap never leave full detail.
        { 5, 100, RenderScale.Window - 1, "1" },
        { 2.5, 15, 20 * RenderScale.Window, "1" },
    };

    [Theory]
    [MemberData(nameof(LevelRuns))]
    public void Long_frames_go_down_as_many_levels_as_the_overshoot_needs(double restMs, double fullDrawMs, int frames, string level)
    {
        var chooser = new RenderScale(Period);

        for (var frame = 0; frame < frames; frame++)
        {
            var draw = fullDrawMs * chooser.Level.Cost;
            chooser.Observe(restMs + draw, draw);
        }

        Assert.Equal(level, chooser.Level.Name);
    }

    // draw ms at the lowest level once frames are short again (each level up draws as much longer as its
    // cost says), the level it settles at
    public static TheoryData<double, string> WinBackRuns => new()
    {
        // 10 ms would grow by 0.15 / 0.10 to 15 ms at the lean level, past 70 % of the period: the bare level stays.
        { 10, "0.4-bare" },

        // 7 ms draws 10.5 at the lean level; the flat one would draw 14.
        { 7, "0.5-lean" },

        // 5 ms draws 7.5 lean and 10 flat; 0.5 would draw 12.5.
        { 5, "0.5-flat" },

        // 3 ms draws 10.8 at 0.6; 0.7 would draw 14.7.
        { 3, "0.6" },
        { 1, "1" },
    };

    [Theory]
    [MemberData(nameof(WinBackRuns))]
    public void Short_frames_win_the_detail_back_as_far_as_the_drawing_would_still_fit(double bareDrawMs, string level)
    {
        var chooser = new RenderScale(Period);
        Feed(chooser, 60, 50, 600);
        Assert.Equal("0.4-bare", chooser.Level.Name);

        var bare = RenderScale.Levels[^1].Cost;
        for (var frame = 0; frame < 3600; frame++)
        {
            chooser.Observe(16.7, bareDrawMs * chooser.Level.Cost / bare);
        }

        Assert.Equal(level, chooser.Level.Name);
        Assert.Equal("0.4-bare", chooser.LowestLevel.Name);
    }

    [Fact]
    public void Frames_that_turn_short_again_win_the_resolution_back_step_by_step()
    {
        var chooser = new RenderScale(Period);
        Feed(chooser, 40, 35, 600);
        Assert.Equal(0.4f, chooser.Current);

        Feed(chooser, 16.7, 3, 1200);

        Assert.Equal(1f, chooser.Current);
        Assert.Equal(0.4f, chooser.Lowest);
    }

    [Fact]
    public void Drawing_that_would_not_fit_one_step_up_keeps_the_scale_where_it_is()
    {
        var chooser = new RenderScale(Period);
        Feed(chooser, 40, 35, RenderScale.Window);
        Assert.Equal("0.5", chooser.Level.Name);

        // 0.6 / 0.5 squared is 1.44: 9 ms of drawing would grow to 13 ms, past 70 % of the period.
        Feed(chooser, 16.7, 9, 1200);

        Assert.Equal(0.5f, chooser.Current);
    }

    [Fact]
    public void A_step_up_that_has_to_be_taken_back_waits_longer_each_time()
    {
        var chooser = new RenderScale(Period);
        Feed(chooser, 19, 10, RenderScale.Window);
        Assert.Equal(0.85f, chooser.Current);

        // Full resolution costs a long frame, 0.85 a short one with room to grow: a machine on the edge.
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            var full = chooser.Current == 1f;
            chooser.Observe(full ? 19 : 16.7, full ? 10 : 5);
        }

        // Unchecked it would change every two windows (60 a minute); the growing wait keeps it to a few.
        Assert.InRange(chooser.Changes, 2, 14);
    }

    [Fact]
    public void A_scale_given_on_the_command_line_stays_whatever_the_frames_do()
    {
        var chooser = new RenderScale(Period, RenderScale.Levels[3]);

        Feed(chooser, 60, 50, 600);
        Feed(chooser, 10, 1, 600);

        Assert.Equal(0.6f, chooser.Current);
        Assert.Equal(0, chooser.Changes);
    }

    private static void Feed(RenderScale chooser, double frameMs, double drawMs, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            chooser.Observe(frameMs, drawMs);
        }
    }
}
