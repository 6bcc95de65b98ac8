using System.Numerics;

namespace Snapline.Game.Input;

/// <summary>Where the highlight is drawn, in play-area pixels (origin bottom-left, y up).</summary>
/// <param name="Centre">The middle of the highlighted piece or button.</param>
/// <param name="HalfSize">Half its width and height; a piece's ring has both equal to its radius.</param>
/// <param name="IsButton">A button is framed by a rounded rectangle, a piece by a ring.</param>
public readonly record struct HighlightFrame(Vector2 Centre, Vector2 HalfSize, bool IsButton);
