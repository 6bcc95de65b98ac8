namespace Snapline.Engine.Haptics;

/// <summary>Haptics for a machine without a vibration motor: every pulse is dropped.</summary>
public sealed class NoHaptics : IHaptics
{
    /// <inheritdoc />
    public void PlayLightImpact()
    {
    }
}
