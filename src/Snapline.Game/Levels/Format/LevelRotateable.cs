namespace Snapline.Game.Levels.Format;

/// <summary>The editor field of a turned-away piece.</summary>
internal sealed record LevelRotateable(float AutoCloseAngle);
