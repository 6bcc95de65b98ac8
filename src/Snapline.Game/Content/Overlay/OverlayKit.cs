using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Content.Art;

namespace Snapline.Game.Content.Overlay;

/// <summary>
/// Makes the overlay's widgets in canvas units (1080 × 1920, origin centre, y up). Objects made later
/// draw on top, so a shadow is always made before the thing it shades. Decorative images let presses
/// through so the button beneath them, or the level behind, still gets them.
/// </summary>
internal sealed class OverlayKit(Scene scene)
{
    /// <summary>How far a text's drop shadow sits below it.</summary>
    public static readonly Vector2 ShadowOffset = new(0, -6);

    /// <summary>Dark ink for shadows and plates.</summary>
    public static readonly Color Ink = Color.FromHex("#1E2230");

    /// <summary>The translucent plate that keeps white text readable over any background.</summary>
    public static readonly Color Backing = Color.FromHex("#1E2230").WithAlpha(0.55f);

    /// <summary>A bare node: a group that moves its children together.</summary>
    public SceneObject Node(string name, Transform parent, Vector2 position)
    {
        var node = scene.Create(name, parent);
        node.Transform.LocalPosition = new Vector3(position, 0);
        return node;
    }

    /// <summary>A sized node without a picture.</summary>
    public UIRect Area(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = Node(name, parent, position).Attach<UIRect>();
        rect.Size = size;
        return rect;
    }

    /// <summary>A plain rounded rectangle.</summary>
    public Image Plate(string name, Transform parent, Vector2 position, Vector2 size, Color color, float cornerRadius, bool catchesPresses = false)
    {
        var image = Area(name, parent, position, size).SceneObject.Attach<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = catchesPresses;
        return image;
    }

    /// <summary>A picture.</summary>
    public Image Picture(string name, Transform parent, Vector2 position, Vector2 size, Sprite sprite, Color? tint = null)
    {
        var image = Plate(name, parent, position, size, tint ?? Color.White, 0f);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A line of text.</summary>
    public TextLabel Label(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Area(name, parent, position, size).SceneObject.Attach<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A text over its own darker copy; returns the text and its shadow.</summary>
    public (TextLabel Text, TextLabel Shadow) ShadowedLabel(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color, Color shadow, TextAlignment alignment = TextAlignment.Center)
    {
        var shade = Label(name + "Shadow", parent, position + ShadowOffset, size, text, fontSize, shadow, alignment);
        var label = Label(name, parent, position, size, text, fontSize, color, alignment);
        return (label, shade);
    }

    /// <summary>
    /// A rounded push button: a darker lip with the face on top of it and a shadowed caption. The button's
    /// own object catches the press; <paramref name="clicked"/> is its click binding.
    /// </summary>
    public Button PushButton(string name, Transform parent, Vector2 position, Vector2 size, Color face, Color lip, string caption, float fontSize, Action clicked)
    {
        var body = Plate(name, parent, position, size, lip, size.Y * 0.5f, catchesPresses: true);
        var button = body.SceneObject.Attach<Button>();
        button.Clicked = clicked;
        var faceSize = size - new Vector2(0, 16);
        var facePosition = new Vector2(0, 8);
        Plate("Face", body.Transform, facePosition, faceSize, face, faceSize.Y * 0.5f);
        Plate("Shine", body.Transform, facePosition + new Vector2(0, faceSize.Y * 0.22f), new Vector2(faceSize.X - faceSize.Y, faceSize.Y * 0.22f), Color.White.WithAlpha(0.18f), faceSize.Y * 0.11f);
        ShadowedLabel("Caption", body.Transform, facePosition, faceSize, caption, fontSize, Color.White, lip);
        return button;
    }

    /// <summary>
    /// A square key with an icon: the key is a backdrop drawn first on the same object, so the object's own
    /// image is the icon (the switches change that sprite) and both move as one.
    /// </summary>
    public Button IconButton(string name, Transform parent, Vector2 position, float side, Sprite sprite, Action clicked)
    {
        var rect = Area(name, parent, position, new Vector2(side, side));
        var key = rect.SceneObject.Attach<RawImage>();
        key.Texture = Sprites.ButtonFace.Name;
        key.Color = Backing;
        var image = rect.SceneObject.Attach<Image>();
        image.Sprite = sprite;
        var button = image.SceneObject.Attach<Button>();
        button.Clicked = clicked;
        return button;
    }
}
