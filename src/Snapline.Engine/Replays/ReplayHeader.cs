namespace Snapline.Engine.Replays;

/// <summary>What a run starts from: everything besides the per-frame input that playing it again needs.</summary>
/// <param name="GameVersion">The version of the game that recorded it; another version is refused.</param>
/// <param name="Seed">The seed of the random source.</param>
/// <param name="Stress">Extra stickmen dropped on the level (0 for a plain run).</param>
/// <param name="Store">The preference store's keys and values when the first frame ran.</param>
public sealed record ReplayHeader(string GameVersion, int Seed, int Stress, IReadOnlyList<KeyValuePair<string, int>> Store)
{
    /// <summary>
    /// The largest crowd a run drops (<c>--stress</c> stops here, and a replay asking for more is refused);
    /// more would only measure the machine running out of memory.
    /// </summary>
    public const int MaxStress = 10_000;
}
