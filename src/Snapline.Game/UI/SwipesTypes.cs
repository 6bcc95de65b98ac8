namespace Snapline.Game.UI;

/// <summary>The swipe direction the swipe panel waits for.</summary>
#pragma warning disable IDE1006 // the values are named as the game declares them
public enum SwipesTypes
{
    down = 0,
    top = 1,
    right = 2,
    left = 3,
}
#pragma warning restore IDE1006
