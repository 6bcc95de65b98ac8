namespace Snapline.Engine.Haptics;

/// <summary>Counts the pulses asked for, for tests.</summary>
public sealed class CountingHaptics : IHaptics
{
    /// <summary>Pulses asked for so far.</summary>
    public int LightImpacts { get; private set; }

    /// <inheritdoc />
    public void PlayLightImpact() => LightImpacts++;
}
