namespace Snapline.Engine.Replays;

/// <summary>What a run starts from: everything besides the per-frame input that playing it again needs.</summary>
/// <param name="GameVersion">The version of the game that recorded it; another version is refused.</param>
/// <param name="Seed">The seed of the random source.</param>
/// <param name="Options">The game's own start options by name; the engine keeps them and reads none.</param>
/// <param name="Store">The preference store's keys and values when the first frame ran.</param>
public sealed record ReplayHeader(string GameVersion, int Seed, IReadOnlyList<KeyValuePair<string, int>> Options, IReadOnlyList<KeyValuePair<string, int>> Store)
{
    /// <summary>
    /// The file format the run was recorded in (<see cref="Replay.OldestFormat"/> to <see cref="Replay.FormatVersion"/>):
    /// a game that changed how a run starts keeps the old way for a replay of an older format.
    /// </summary>
    public int Format { get; init; } = Replay.FormatVersion;
}
