namespace Snapline.Game.Services;

/// <summary>The player's statistics switch as the reporting host sees it.</summary>
public interface IStatisticsSwitch
{
    /// <summary>
    /// Turns statistics on or off from the next report on; off also empties what waits to be sent.
    /// Called on the frame loop, once per press of the switch.
    /// </summary>
    void Turn(bool send);
}
