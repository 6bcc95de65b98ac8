using Snapline.Engine.Scenes;

namespace Snapline.Engine.UI;

/// <summary>
/// Makes its <see cref="UIRect"/> pressable. <see cref="Clicked"/> runs when the pointer is released over
/// the button it went down on; <see cref="PointerDown"/> and <see cref="PointerUp"/> run on the press and
/// the release. Each binding is a behaviour's public operation.
/// </summary>
public sealed class Button : Component
{
    /// <summary>The click binding.</summary>
    public Action? Clicked { get; set; }

    /// <summary>The pointer-down binding.</summary>
    public Action? PointerDown { get; set; }

    /// <summary>The pointer-up binding (also when released elsewhere).</summary>
    public Action? PointerUp { get; set; }

    /// <summary>Whether the button reacts; a button that does not still catches presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the pointer is down on this button now (for a pressed look).</summary>
    public bool IsPressed { get; internal set; }
}
