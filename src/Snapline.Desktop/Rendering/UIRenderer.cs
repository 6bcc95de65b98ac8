/*
 * Paints the UI in immediate mode, so a frame's picture exists only through the calls made during
 * that frame. Draw orders the canvases, clips to the play area and walks each canvas's scene tree
 * depth first through DrawNode, so a parent is painted before its children. For each live image,
 * raw image or label, Place turns the node's transform and rectangle into a window-pixel
 * Placement, which DrawImage, DrawTexture, DrawNineSlice or DrawLabel then uses. A shade factor
 * travels down the recursion and darkens colours in Shaded.
 */
using System.Numerics;
using Raylib_cs;
using Snapline.Desktop.Window;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using EngineColor = Snapline.Engine.Rendering.Color;
using EngineImage = Snapline.Engine.UI.Image;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// Draws each live canvas into the play area: its 1080 × 1920 reference units scaled to fit, elements in
/// hierarchy order (later ones on top), canvases by sort order.
/// </summary>
public sealed class UIRenderer(SpriteLibrary sprites, TextRenderer text)
{
    private const float PressedShade = 0.82f;
    /// <summary>
    /// Refilled by each Draw, so sorting neither allocates a new list per frame nor reorders the
    /// caller's.
    /// </summary>
    private readonly List<Canvas> _sorted = [];

    public void Draw(IReadOnlyList<Canvas> canvases, PlayArea area)
    {
        _sorted.Clear();
        _sorted.AddRange(canvases);
        for (var i = 1; i < _sorted.Count; i++)
        {
            // Insertion sort: stable, and canvases are few.
            var current = _sorted[i];
            var j = i - 1;
            // The strict comparison keeps canvases of equal SortOrder in their incoming order, so
            // the later one stays on top; with >= they would swap.
            while (j >= 0 && _sorted[j].SortOrder > current.SortOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = current;
        }

        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        foreach (var canvas in _sorted)
        {
            DrawNode(canvas, canvas.SceneObject, area, 1f);
        }

        Raylib.EndScissorMode();
    }

    /// <summary>
    /// An inactive or destroyed node returns before its children are visited, which hides its whole
    /// subtree. Because shade is passed by value, a pressed button darkens its own components and
    /// descendants but not its siblings; a pressed button inside another gets 0.82 × 0.82, about
    /// 0.67.
    /// </summary>
    private void DrawNode(Canvas canvas, SceneObject node, PlayArea area, float shade)
    {
        if (!node.Active || node.IsDestroyed)
        {
            return;
        }

        if (node.Find<Button>() is { IsLive: true, IsPressed: true })
        {
            shade *= PressedShade;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case EngineImage { IsLive: true } image:
                    DrawImage(image, Place(canvas, node, area), shade);
                    break;
                case RawImage { IsLive: true } raw:
                    DrawTexture(sprites.Get(raw.Texture), Place(canvas, node, area), raw.Color, shade, 1f);
                    break;
                case TextLabel { IsLive: true } label:
                    DrawLabel(label, Place(canvas, node, area), shade);
                    break;
            }
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(canvas, children[i].SceneObject, area, shade);
        }
    }

    /// <summary>
    /// Without a live UIRect the size is zero: images are then skipped, while a label still draws
    /// around the centre point.
    /// </summary>
    private static Placement Place(Canvas canvas, SceneObject node, PlayArea area)
    {
        var scale = Canvas.Scale(area.Width, area.Height);
        var centre = area.ToWindow(Canvas.CanvasToScreen(canvas.PositionOf(node.Transform), area.Width, area.Height));
        var size = node.Find<UIRect>() is { IsLive: true } rect ? rect.ScaledSize * scale : Vector2.Zero;
        var m = node.Transform.WorldMatrix;
        // Length of the matrix's second row, the node's vertical scale, so stretching a node only
        // sideways leaves its font size and corner radius alone.
        var textScale = new Vector3(m.M21, m.M22, m.M23).Length();
        var degrees = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        // The angle is negated because raylib turns clockwise for positive degrees in a y-down
        // window.
        return new Placement(centre, size, scale * textScale, -degrees);
    }

    private void DrawImage(EngineImage image, Placement at, float shade)
    {
        var fill = image.FillMethod == FillMethod.Horizontal ? Math.Clamp(image.FillAmount, 0f, 1f) : 1f;
        if (fill <= 0f || at.Size.X <= 0f || at.Size.Y <= 0f)
        {
            return;
        }

        if (image.Sprite is null)
        {
            var color = Shaded(image.Color, shade);
            // The left edge comes from the full width, so a partial fill grows rightwards from a
            // fixed edge: 200 pixels at 0.25 paints the leftmost 50.
            var rect = new Rectangle(at.Centre.X - (at.Size.X * 0.5f), at.Centre.Y - (at.Size.Y * 0.5f), at.Size.X * fill, at.Size.Y);
            var radius = image.CornerRadius * at.Scale;
            if (radius > 0.5f && MathF.Abs(at.Rotation) < 0.5f)
            {
                // raylib wants the rounding as a share of half the shorter side: radius 20 on 200
                // × 80 gives 40 / 80 = 0.5, and 1 makes fully round ends.
                var roundness = Math.Clamp(radius * 2f / MathF.Min(at.Size.X, at.Size.Y), 0f, 1f);
                Raylib.DrawRectangleRounded(rect, roundness, 16, color);
            }
            else if (MathF.Abs(at.Rotation) < 0.5f)
            {
                Raylib.DrawRectangleRec(rect, color);
            }
            else
            {
                // With half the size as origin, the rectangle's X and Y name its centre, which is
                // also the pivot.
                Raylib.DrawRectanglePro(new Rectangle(at.Centre.X, at.Centre.Y, at.Size.X, at.Size.Y), at.Size * 0.5f, at.Rotation, color);
            }

            return;
        }

        var texture = sprites.Get(image.Sprite.Name);
        if (image.Sprite.Name == "button_face")
        {
            DrawNineSlice(texture, at, fill, Shaded(image.Color, shade));
            return;
        }

        DrawTexture(texture, at, image.Color, shade, fill);
    }

    private static void DrawTexture(Texture2D texture, Placement at, EngineColor tint, float shade, float fill)
    {
        // Raw images arrive here without passing DrawImage's size check.
        if (at.Size.X <= 0f || at.Size.Y <= 0f)
        {
            return;
        }

        var color = Shaded(tint, shade);
        if (fill < 1f)
        {
            // Source and destination are cropped by the same share, so the picture is uncovered
            // rather than squeezed.
            var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
            var dest = new Rectangle(at.Centre.X - (at.Size.X * 0.5f), at.Centre.Y - (at.Size.Y * 0.5f), at.Size.X * fill, at.Size.Y);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
            return;
        }

        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(at.Centre.X, at.Centre.Y, at.Size.X, at.Size.Y), at.Size * 0.5f, at.Rotation, color);
    }

    // Corners keep their shape whatever the button's proportions; the middle stretches.
    private static void DrawNineSlice(Texture2D texture, Placement at, float fill, Raylib_cs.Color color)
    {
        var edge = texture.Width * SpriteLibrary.ButtonCorner;
        // Half the shorter side stops corners overlapping, and 0.42 of the height always leaves a
        // middle row: 400 × 100 gives 42, 60 × 100 gives 30.
        var corner = MathF.Min(MathF.Min(at.Size.X, at.Size.Y) * 0.5f, at.Size.Y * 0.42f);
        var left = at.Centre.X - (at.Size.X * 0.5f);
        var top = at.Centre.Y - (at.Size.Y * 0.5f);
        // Never narrower than two corners, or the left and right columns would cross at a low
        // fill.
        var width = MathF.Max(at.Size.X * fill, corner * 2f);
        // Four cuts per axis bound three bands; source and destination cuts pair by index.
        Span<float> sx = [0, edge, texture.Width - edge, texture.Width];
        Span<float> sy = [0, edge, texture.Height - edge, texture.Height];
        Span<float> dx = [left, left + corner, left + width - corner, left + width];
        Span<float> dy = [top, top + corner, top + at.Size.Y - corner, top + at.Size.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var source = new Rectangle(sx[column], sy[row], sx[column + 1] - sx[column], sy[row + 1] - sy[row]);
                var dest = new Rectangle(dx[column], dy[row], dx[column + 1] - dx[column], dy[row + 1] - dy[row]);
                // The middle column can shrink to nothing, as at 60 × 100, where two corners of 30
                // use up the width.
                if (dest.Width > 0 && dest.Height > 0)
                {
                    Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
                }
            }
        }
    }

    private void DrawLabel(TextLabel label, Placement at, float shade)
    {
        var size = label.FontSize * at.Scale;
        // Left and right alignment start from the rectangle's edges, so with a zero size all three
        // anchor at the centre.
        var (x, anchor) = label.Alignment switch
        {
            TextAlignment.Left => (at.Centre.X - (at.Size.X * 0.5f), TextAnchor.Left),
            TextAlignment.Right => (at.Centre.X + (at.Size.X * 0.5f), TextAnchor.Right),
            _ => (at.Centre.X, TextAnchor.Centre),
        };
        text.Draw(label.Text, new Vector2(x, at.Centre.Y), size, Shaded(label.Color, shade), anchor);
    }

    /// <summary>
    /// Alpha is left out of the shading, so a pressed element darkens without turning more
    /// transparent.
    /// </summary>
    private static Raylib_cs.Color Shaded(EngineColor color, float shade)
        => Colors.ToRaylib(new EngineColor(color.R * shade, color.G * shade, color.B * shade, color.A));

    /// <summary>Where an element lands in the window: centre and size in pixels, pixels per canvas unit (with its scale), rotation in degrees clockwise.</summary>
    private readonly record struct Placement(Vector2 Centre, Vector2 Size, float Scale, float Rotation);
}
