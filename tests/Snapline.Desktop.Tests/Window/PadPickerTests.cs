/*
 * Plays short sequences of gamepad frames through a PadPicker and compares the slot picked in each
 * frame, -1 when no pad is connected. Slots turns the digits of a frame's text into the flag
 * arrays that Pick takes.
 */
using Snapline.Desktop.Window;

namespace Snapline.Desktop.Tests.Window;

public sealed class PadPickerTests
{
    // Each frame is "connected slots/used slots", e.g. "01/1": pads in slots 0 and 1, the one in 1 used.
    [Theory]
    [InlineData("-/-", "-1")]
    [InlineData("0/-", "0")]
    [InlineData("0/0 -/- 0/-", "0 -1 0")]
    [InlineData("2/- 2/2", "2 2")]
    [InlineData("01/- 01/1 01/- 01/0", "0 1 1 0")]
    [InlineData("01/1 0/- 0/0", "1 0 0")]
    [InlineData("01/01 01/01", "0 0")]
    [InlineData("01/0 01/01 01/1", "0 0 1")]
    [InlineData("3/3 -/- 1/-", "3 -1 1")]
    public void The_pad_read_is_the_one_used_last_that_is_still_plugged_in(string frames, string expected)
    {
        // One picker serves the whole sequence, because a pick depends on earlier frames: in "01/1
        // 01/-" slot 1 stays picked after its use has ended.
        var picker = new PadPicker();
        var picked = new List<int>();
        foreach (var frame in frames.Split(' '))
        {
            var (connected, used) = (Slots(frame.Split('/')[0]), Slots(frame.Split('/')[1]));
            picked.Add(picker.Pick(connected, used));
        }

        Assert.Equal(expected, string.Join(' ', picked));
    }

    private static bool[] Slots(string text)
    {
        var slots = new bool[PadPicker.Slots];
        foreach (var c in text.Where(char.IsDigit))
        {
            slots[c - '0'] = true;
        }

        return slots;
    }
}
