namespace Snapline.Desktop.Window;

/// <summary>What the player picked in the pause overlay this frame.</summary>
public enum PauseChoice
{
    None,
    Resume,
    Settings,
    Levels,
    Quit,
}
