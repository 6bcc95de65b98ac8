namespace Snapline.Engine.Haptics;

/// <summary>The haptics plug-in: a device build drives a vibration motor, the desktop has none.</summary>
public interface IHaptics
{
    /// <summary>
    /// One short, weak pulse: <see cref="LightImpact.DurationMilliseconds"/> ms at strength
    /// <see cref="LightImpact.Amplitude"/> of 255 where the device can set it. Returns at once.
    /// </summary>
    void PlayLightImpact();
}
