namespace Snapline.Engine.Haptics;

/// <summary>The figures of the light impact, for every implementation of <see cref="IHaptics"/>.</summary>
public static class LightImpact
{
    /// <summary>Length of the pulse.</summary>
    public const int DurationMilliseconds = 20;

    /// <summary>Strength on the device's 1–255 scale.</summary>
    public const int Amplitude = 40;
}
