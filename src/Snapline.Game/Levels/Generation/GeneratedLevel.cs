using Snapline.Game.Levels.Format;

namespace Snapline.Game.Levels.Generation;

/// <summary>A generated level that the checker accepted and the built-in player won: its file, its text and which candidate it was.</summary>
internal sealed record GeneratedLevel(int Number, int Candidate, string Json, LevelFile File, TrialResult Trial);
