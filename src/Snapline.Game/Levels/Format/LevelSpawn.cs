namespace Snapline.Game.Levels.Format;

/// <summary>The editor fields of a lift: how many stickmen of which colour, where they appear, how the lift moves.</summary>
internal sealed record LevelSpawn(int Count, string Color, string Point, string LiftAnimation);
