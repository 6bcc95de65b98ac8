namespace Snapline.Game.Levels.Format;

/// <summary>The editor fields of a slid-out piece.</summary>
internal sealed record LevelMoveable(bool Up, bool Down, bool Left, bool Right, float AutoClosestDistance);
