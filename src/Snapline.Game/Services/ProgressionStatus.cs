namespace Snapline.Game.Services;

/// <summary>Status of a game-analytics progression event, numbered as the client numbers them.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
