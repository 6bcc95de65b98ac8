namespace Snapline.Game.UI;

/// <summary>Which tutorial hint panel is meant.</summary>
public enum EducationType
{
    Swipe1 = 0,
    Swipe2 = 1,
}
