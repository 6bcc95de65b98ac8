namespace Snapline.Engine.Replays;

/// <summary>One hash compared at the end of a replay: the store's, and whatever else the host adds.</summary>
/// <param name="Name">What was hashed ("store").</param>
/// <param name="Value">The hash.</param>
public readonly record struct ReplayHash(string Name, ulong Value);
