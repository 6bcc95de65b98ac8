namespace Snapline.Game.Bots;

/// <summary>What the built-in player plays for.</summary>
public enum AutoPlayGoal
{
    /// <summary>Places every piece, then presses NEXT on the finish panel.</summary>
    Win,

    /// <summary>Places one piece, launches with the rest still out, then presses RESTART on the game-over panel.</summary>
    Lose,

    /// <summary>Places every piece, presses GO! twice while it slides away after the last one, and stays on the result panel.</summary>
    WinPressingGoTwice,
}
