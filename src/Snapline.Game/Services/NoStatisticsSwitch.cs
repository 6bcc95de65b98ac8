namespace Snapline.Game.Services;

/// <summary>A statistics switch for a host that keeps nothing: a turn changes nothing but the stored setting.</summary>
public sealed class NoStatisticsSwitch : IStatisticsSwitch
{
    /// <inheritdoc />
    public void Turn(bool send)
    {
    }
}
