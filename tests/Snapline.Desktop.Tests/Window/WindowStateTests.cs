/*
 * Checks the arithmetic that places a window and converts its coordinates, using plain rectangles
 * and numbers, so no window or monitor is needed. The tests cover a saved window clamped to the
 * monitors present, the size of a first window under display scaling, the mapping of a mouse point
 * to framebuffer pixels, and the parsing of a size given as text. The expected values are written
 * out by hand in the case tables.
 */
using Snapline.Desktop.Window.State;

namespace Snapline.Desktop.Tests.Window;

public sealed class WindowStateTests
{
    /// <summary>
    /// The smallest size ClampTo may give back here: the saved 100x100 window comes back as
    /// 270x480.
    /// </summary>
    private const int MinWidth = 270;
    private const int MinHeight = 480;

    /// <summary>Monitor layouts by name: each a list of x, y, width, height, the primary first.</summary>
    private static readonly Dictionary<string, ScreenRect[]> _layouts = new(StringComparer.Ordinal)
    {
        ["one 1920x1080"] = [new(0, 0, 1920, 1080)],
        ["small 1366x768"] = [new(0, 0, 1366, 768)],
        ["two side by side"] = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)],
        ["second left of primary"] = [new(0, 0, 1920, 1080), new(-1280, 0, 1280, 1024)],
        ["second above, portrait"] = [new(0, 0, 1920, 1080), new(0, -1920, 1080, 1920)],
        ["none"] = [],
    };

    /// <summary>
    /// A window that overlaps a monitor is shifted only as far as needed: x 1700 with width 540
    /// passes 1920, so it becomes 1920 - 540 = 1380. One that straddles two goes to the monitor
    /// holding more of it: from x 1800, 120 pixels lie on the first and 420 on the second, hence
    /// 1920. One that touches no monitor is centred on the primary, at (1920 - 540) / 2 = 690 and
    /// (1080 - 960) / 2 = 60. With no monitors the bounds stay as saved.
    /// </summary>
    [Theory]
    // Layout, saved x, y, w, h, expected x, y, w, h.
    [InlineData("one 1920x1080", 100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData("one 1920x1080", 1700, 50, 540, 960, 1380, 50, 540, 960)]
    [InlineData("one 1920x1080", -300, -100, 540, 960, 0, 0, 540, 960)]
    [InlineData("small 1366x768", 100, 100, 540, 960, 100, 0, 540, 768)]
    [InlineData("small 1366x768", 0, 0, 4000, 3000, 0, 0, 1366, 768)]
    [InlineData("small 1366x768", 200, 100, 100, 100, 200, 100, 270, 480)]
    // Left on the second monitor, which is unplugged now: centred on the primary.
    [InlineData("one 1920x1080", 2200, 200, 540, 960, 690, 60, 540, 960)]
    [InlineData("two side by side", 2200, 200, 540, 960, 2200, 200, 540, 960)]
    [InlineData("two side by side", 1800, 100, 540, 960, 1920, 100, 540, 960)]
    [InlineData("two side by side", 2000, 100, 1440, 2560, 2000, 0, 1440, 1440)]
    [InlineData("two side by side", 4000, 100, 1440, 900, 3040, 100, 1440, 900)]
    [InlineData("second left of primary", -1000, 20, 540, 960, -1000, 20, 540, 960)]
    [InlineData("second left of primary", -5000, 20, 540, 960, 690, 60, 540, 960)]
    [InlineData("second above, portrait", 100, -1800, 540, 960, 100, -1800, 540, 960)]
    [InlineData("second above, portrait", 900, -1000, 540, 960, 540, -1000, 540, 960)]
    [InlineData("none", 5000, 5000, 540, 960, 5000, 5000, 540, 960)]
    public void A_remembered_window_comes_back_whole_on_a_monitor_that_is_there(
        string layout, int x, int y, int width, int height, int expectedX, int expectedY, int expectedWidth, int expectedHeight)
    {
        var saved = new WindowState(new ScreenRect(x, y, width, height), Maximized: true, Fullscreen: false);

        var placed = saved.ClampTo(_layouts[layout], MinWidth, MinHeight);

        Assert.Equal(new ScreenRect(expectedX, expectedY, expectedWidth, expectedHeight), placed.Bounds);
        Assert.True(placed.Maximized, "the maximised flag was lost");
        if (_layouts[layout].Length > 0)
        {
            // An overlap equal to the window's full area means that it lies wholly on one monitor,
            // not spread over two. The empty layout has no monitor to test against.
            Assert.Contains(_layouts[layout], m => m.Overlap(placed.Bounds) == (long)placed.Bounds.Width * placed.Bounds.Height);
        }
    }

    /// <summary>
    /// Null means the window can stay as opened. At scale 1.25 the size is 540 * 1.25 = 675 by 960
    /// * 1.25 = 1200, kept around the same centre: 1010 + (540 - 675) / 2 = 943 in whole numbers.
    /// At 3.0 the full 1620x2880 would not fit, so the height becomes nine tenths of the monitor's,
    /// 1728, and the width follows in proportion, 972.
    /// </summary>
    [Theory]
    [InlineData(2560, 1920, 1.0f, null)]
    [InlineData(2560, 1920, 1.25f, "943,360,675,1200")]
    [InlineData(2560, 1920, 1.5f, "875,240,810,1440")]
    [InlineData(2560, 1920, 2.0f, "740,0,1080,1920")]
    [InlineData(2560, 1920, 3.0f, "794,96,972,1728")]
    [InlineData(1920, 1080, 1.0f, null)]
    [InlineData(1280, 1024, 1.0f, null)]
    [InlineData(1366, 768, 1.0f, "488,38,389,691")]
    [InlineData(1366, 768, 1.25f, "488,38,389,691")]
    public void A_first_window_opens_at_the_default_size_in_the_screens_pixels_as_far_as_it_fits(int monitorWidth, int monitorHeight, float scale, string? expected)
    {
        // Raylib opens the window centred on the primary monitor, overhanging a small one.
        var monitor = new ScreenRect(0, 0, monitorWidth, monitorHeight);
        var opened = new ScreenRect((monitorWidth - 540) / 2, (monitorHeight - 960) / 2, 540, 960);

        var first = DisplayScale.FirstWindow(opened, scale, [monitor]);

        Assert.Equal(expected, first is { } r ? $"{r.X},{r.Y},{r.Width},{r.Height}" : null);
    }

    /// <summary>
    /// The point is scaled by buffer size over window size, for example 100 * 675 / 540 = 125. A
    /// window size of zero gives no ratio, and the point comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 540, 960, 540, 960, 100, 200)]
    [InlineData(100, 200, 540, 960, 675, 1200, 125, 250)]
    [InlineData(100, 200, 540, 960, 810, 1440, 150, 300)]
    [InlineData(100, 200, 540, 960, 1080, 1920, 200, 400)]
    [InlineData(100, 200, 0, 0, 1080, 1920, 100, 200)]
    public void A_mouse_point_maps_to_the_framebuffer_pixel_under_it(float x, float y, float windowW, float windowH, float bufferW, float bufferH, float expectedX, float expectedY)
    {
        var mapped = DisplayScale.ToFramebuffer(new(x, y), new(windowW, windowH), new(bufferW, bufferH));

        Assert.Equal(new System.Numerics.Vector2(expectedX, expectedY), mapped);
    }

    /// <summary>
    /// An expected width of 0 stands for a null result. Either case of x, the × sign and
    /// surrounding spaces are accepted; a missing or third number, a sign, a fraction or a number
    /// out of range refuses the whole text.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData(" 800×600 ", 800, 600)]
    [InlineData("540", 0, 0)]
    [InlineData("540x", 0, 0)]
    [InlineData("x960", 0, 0)]
    [InlineData("-540x960", 0, 0)]
    [InlineData("99x960", 0, 0)]
    [InlineData("540x99999", 0, 0)]
    [InlineData("5.4x9.6", 0, 0)]
    [InlineData("540x960x2", 0, 0)]
    public void A_window_size_reads_as_two_whole_numbers_in_range(string text, int width, int height)
        => Assert.Equal(width == 0 ? null : new WindowSize(width, height), WindowSize.Parse(text));
}
