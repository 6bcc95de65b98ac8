namespace Snapline.EndToEnd.Tests;

/// <summary>
/// The HUD's sound switch of a game in a window, read through the store: the one control that answers the
/// mouse from the first level on, so it tells when a starting game is up and its HUD has slid in.
/// </summary>
public static class SoundSwitch
{
    // The switch's centre: (-445, 850) on the 1080 × 1920 canvas, in the 540 × 960 window.
    public const string X = "48";
    public const string Y = "55";

    private static readonly string[] _heldPress = ["mousedown", "1", "sleep", "0.1", "mouseup", "1"];

    /// <summary>The stored switch, or null while no store is written.</summary>
    public static int? Stored(TempFolder data) => data.Stored("Sound");

    /// <summary>The stored switch once the game has written its store.</summary>
    public static int WaitForStore(TempFolder data, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        int? sound;
        while ((sound = Stored(data)) is null)
        {
            Assert.True(DateTime.UtcNow < until, $"No store was written within {timeout.TotalSeconds} s.");
            Thread.Sleep(50);
        }

        return sound.Value;
    }

    /// <summary>Does what flips the switch once and waits for the store to say so; null when it did not.</summary>
    public static int? FlipWithin(TempFolder data, int from, TimeSpan timeout, Action press)
    {
        press();
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Stored(data) is { } now && now != from)
            {
                return now;
            }

            Thread.Sleep(20);
        }

        return null;
    }

    /// <summary>The stored switch once it has not changed for <paramref name="still"/>.</summary>
    public static int WaitForStill(TempFolder data, TimeSpan still, TimeSpan atMost)
    {
        var until = DateTime.UtcNow + atMost;
        var sound = WaitForStore(data, atMost);
        var since = DateTime.UtcNow;
        while (DateTime.UtcNow - since < still)
        {
            Assert.True(DateTime.UtcNow < until, $"The sound switch did not keep still for {still.TotalSeconds} s.");
            Thread.Sleep(50);
            if (Stored(data) is { } now && now != sound)
            {
                (sound, since) = (now, DateTime.UtcNow);
            }
        }

        return sound;
    }

    /// <summary>
    /// Held presses on the switch until one flips it: the game is up and its HUD is in, however slowly a busy
    /// machine starts it. Each press gets its time; the store is then left to settle, because a press answered
    /// late flips it once more. Returns the settled value.
    /// </summary>
    public static int PressUntilItAnswers(VirtualScreen screen, string window, TempFolder data)
    {
        screen.XDoTool("mousemove", "--window", window, X, Y, "windowfocus", window);
        var sound = WaitForStore(data, TimeSpan.FromSeconds(60));
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while (FlipWithin(data, sound, TimeSpan.FromSeconds(3), () => screen.XDoTool(_heldPress)) is null)
        {
            Assert.True(DateTime.UtcNow < until, "The sound switch never answered a held press.");
        }

        // Longer than a press is given: a press sent after its unanswered one lands within it.
        return WaitForStill(data, still: TimeSpan.FromSeconds(4), atMost: TimeSpan.FromSeconds(60));
    }
}
