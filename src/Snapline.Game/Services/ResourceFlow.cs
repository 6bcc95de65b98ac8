namespace Snapline.Game.Services;

/// <summary>Which way a resource event moves the player's money.</summary>
public enum ResourceFlow
{
    /// <summary>The player gains it.</summary>
    Source = 1,

    /// <summary>The player spends it.</summary>
    Sink = 2,
}
