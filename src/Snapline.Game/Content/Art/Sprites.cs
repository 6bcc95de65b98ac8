using Snapline.Engine.Rendering;

namespace Snapline.Game.Content.Art;

/// <summary>The overlay's pictures by name; the desktop host draws each of them in code at start-up.</summary>
public static class Sprites
{
    public static readonly Sprite SoundOn = new("sound_on");
    public static readonly Sprite SoundOff = new("sound_off");
    public static readonly Sprite VibrateOn = new("vibrate_on");
    public static readonly Sprite VibrateOff = new("vibrate_off");
    public static readonly Sprite FingerUp = new("finger_up");
    public static readonly Sprite FingerDown = new("finger_down");
    public static readonly Sprite ButtonFace = new("button_face");
    public static readonly Sprite Coin = new("coin");
    public static readonly Sprite Star = new("star");
    public static readonly Sprite Gear = new("gear");

    /// <summary>Every sprite the game uses.</summary>
    public static IReadOnlyList<Sprite> All { get; } = [SoundOn, SoundOff, VibrateOn, VibrateOff, FingerUp, FingerDown, ButtonFace, Coin, Star, Gear];
}
