namespace Snapline.Desktop.Window;

/// <summary>
/// Which gamepad slot the game reads. Pads come and go at any time and a system numbers them as it
/// likes, so the one read is the pad used last: it stays while it is plugged in, another takes over as
/// soon as it is used while this one rests, and when it goes away the first pad still there is read
/// (or none, so whatever it held is let go).
/// </summary>
public sealed class PadPicker
{
    /// <summary>How many slots raylib has for gamepads.</summary>
    public const int Slots = 4;

    /// <summary>The slot read, or −1 while no pad is plugged in.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>
    /// Picks this frame's slot from which are <paramref name="connected"/> and which were
    /// <paramref name="used"/> (a button held or the stick leant) this frame.
    /// </summary>
    public int Pick(ReadOnlySpan<bool> connected, ReadOnlySpan<bool> used)
    {
        if (Current >= 0 && (Current >= connected.Length || !connected[Current]))
        {
            Current = -1;
        }

        var currentInUse = Current >= 0 && Current < used.Length && used[Current];
        for (var slot = 0; slot < connected.Length && !currentInUse; slot++)
        {
            if (connected[slot] && slot < used.Length && used[slot])
            {
                Current = slot;
                currentInUse = true;
            }
        }

        for (var slot = 0; slot < connected.Length && Current < 0; slot++)
        {
            if (connected[slot])
            {
                Current = slot;
            }
        }

        return Current;
    }
}
