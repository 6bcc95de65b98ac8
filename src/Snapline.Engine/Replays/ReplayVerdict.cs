namespace Snapline.Engine.Replays;

/// <summary>How a replay came out.</summary>
/// <param name="Matches">Whether every frame and every end hash matched.</param>
/// <param name="Message">One line saying so, or where they parted.</param>
public readonly record struct ReplayVerdict(bool Matches, string Message);
