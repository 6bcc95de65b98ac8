using Raylib_cs;
using Snapline.Engine.Haptics;

namespace Snapline.Desktop.Hosting;

/// <summary>
/// The light impact as a short rumble of the first gamepad, where raylib's backend can rumble. The GLFW
/// desktop backend this build links cannot (its vibration call only logs a warning), so there
/// <see cref="Create"/> hands out the silent haptics instead of spamming the log with every pulse.
/// </summary>
public sealed class PadRumble : IHaptics
{
    private const int Pad = 0;

    private PadRumble()
    {
    }

    /// <summary>Whether the linked raylib backend drives gamepad motors: not the GLFW desktop one.</summary>
    public static bool BackendRumbles => false;

    /// <summary>Rumble where the backend offers it, else haptics that drop every pulse.</summary>
    public static IHaptics Create() => BackendRumbles ? new PadRumble() : new NoHaptics();

    /// <inheritdoc />
    public void PlayLightImpact()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return;
        }

        var strength = LightImpact.Amplitude / 255f;
        Raylib.SetGamepadVibration(Pad, strength, strength, LightImpact.DurationMilliseconds / 1000f);
    }
}
