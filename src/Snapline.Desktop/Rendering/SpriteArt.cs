/*
 * Paints each named picture by stacking filled shapes on a fresh square canvas. Shapes are
 * distance functions over a 0 to 1 square with y growing downwards: negative is inside, so
 * MathF.Min joins two shapes, MathF.Max with a negated one cuts a hole, and subtracting a constant
 * fattens the outline. Draw picks the painter by name and pairs its canvas with a bleed colour.
 * Fills land in call order, later ones over earlier ones, so rims and outlines come before faces.
 * No state is kept between calls.
 */
using System.Numerics;
using static Snapline.Desktop.Rendering.SpriteCanvas;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The game's pictures, drawn in code. Icons are white so the overlay can tint them; the coin and the star
/// carry their own colours. Each returns the canvas and the colour clear pixels should carry.
/// </summary>
public static class SpriteArt
{
    private static readonly Vector4 _white = new(1, 1, 1, 1);
    private static readonly Vector4 _ink = new(0.17f, 0.19f, 0.24f, 1);

    /// <summary>
    /// The bleed matches the colour at the picture's outer edge, so blending with clear neighbours
    /// at the rim brings in no foreign tint. The hand's repeats the numbers of _ink, and the coin's
    /// and star's those of their first fill, so change both together. An unknown name does not
    /// throw; it yields the plain white Blank.
    /// </summary>
    public static (SpriteCanvas Canvas, Vector3 Bleed) Draw(string name, int size) => name switch
    {
        "sound_on" => (Speaker(size, muted: false), Vector3.One),
        "sound_off" => (Speaker(size, muted: true), Vector3.One),
        "vibrate_on" => (Phone(size, off: false), Vector3.One),
        "vibrate_off" => (Phone(size, off: true), Vector3.One),
        "finger_up" => (Hand(size, pressing: false), new Vector3(0.17f, 0.19f, 0.24f)),
        "finger_down" => (Hand(size, pressing: true), new Vector3(0.17f, 0.19f, 0.24f)),
        "button_face" => (ButtonFace(size), new Vector3(0.7f)),
        "coin" => (Coin(size), new Vector3(0.78f, 0.52f, 0.07f)),
        "star" => (StarPicture(size), new Vector3(0.9f, 0.55f, 0.1f)),
        "gear" => (Gear(size), Vector3.One),
        _ => (Blank(size), Vector3.One),
    };

    private static SpriteCanvas Speaker(int size, bool muted)
    {
        var c = new SpriteCanvas(size);
        Vector2[] cone = [new(0.17f, 0.40f), new(0.31f, 0.40f), new(0.50f, 0.23f), new(0.50f, 0.77f), new(0.31f, 0.60f), new(0.17f, 0.60f)];
        // Taking 0.02 off the distance pushes the cone's edge out by that much and softens its
        // corners.
        c.Fill(p => Polygon(p, cone) - 0.02f, _white);
        if (muted)
        {
            c.Fill(p => MathF.Min(Segment(p, new(0.62f, 0.38f), new(0.84f, 0.62f), 0.045f), Segment(p, new(0.62f, 0.62f), new(0.84f, 0.38f), 0.045f)), _white);
            return c;
        }

        c.Fill(p => Arc(p, new(0.50f, 0.5f), 0.14f, 0.04f, 0.85f), _white);
        c.Fill(p => Arc(p, new(0.50f, 0.5f), 0.28f, 0.04f, 0.85f), _white);
        return c;
    }

    private static SpriteCanvas Phone(int size, bool off)
    {
        var c = new SpriteCanvas(size);
        var centre = new Vector2(0.5f, 0.5f);
        // The absolute value turns the solid box into its edge, and 0.035 to either side makes a
        // stroke 0.07 wide.
        float Body(Vector2 p) => MathF.Abs(Box(p, centre, new(0.15f, 0.25f), 0.06f)) - 0.035f;
        float Slash(Vector2 p) => Segment(p, new(0.2f, 0.2f), new(0.8f, 0.8f), 0.04f);
        // Same line as Slash but 0.09 in radius against 0.04, so cutting it from the body and
        // button leaves 0.05 clear on both sides of the bar. Without it, white on white would
        // merge.
        float Gap(Vector2 p) => Segment(p, new(0.2f, 0.2f), new(0.8f, 0.8f), 0.09f);
        c.Fill(p => off ? MathF.Max(Body(p), -Gap(p)) : Body(p), _white);
        c.Fill(p => off ? MathF.Max(Circle(p, new(0.5f, 0.66f), 0.035f), -Gap(p)) : Circle(p, new(0.5f, 0.66f), 0.035f), _white);
        if (off)
        {
            c.Fill(Slash, _white);
            return c;
        }

        foreach (var side in new[] { -1f, 1f })
        {
            c.Fill(p => Wiggle(p, 0.5f + (side * 0.24f)), _white);
            c.Fill(p => Wiggle(p, 0.5f + (side * 0.34f)), _white);
        }

        return c;

        static float Wiggle(Vector2 p, float x)
        {
            var a = Segment(p, new(x, 0.36f), new(x + 0.03f, 0.43f), 0.025f);
            var b = Segment(p, new(x + 0.03f, 0.43f), new(x - 0.03f, 0.57f), 0.025f);
            var d = Segment(p, new(x - 0.03f, 0.57f), new(x, 0.64f), 0.025f);
            return MathF.Min(a, MathF.Min(b, d));
        }
    }

    // A pointing hand, white with a dark outline so it reads over any part of the scene.
    private static SpriteCanvas Hand(int size, bool pressing)
    {
        var c = new SpriteCanvas(size);
        var shift = pressing ? new Vector2(0, 0.04f) : Vector2.Zero;
        var scale = pressing ? 0.94f : 1f;
        float Shape(Vector2 q)
        {
            // Maps the canvas point back into the unpressed hand's space, so the shapes below keep
            // one set of coordinates. Pressing shrinks the hand to 0.94 about (0.5, 0.2) and
            // lowers it by 0.04: the fingertip at (0.44, 0.095) lands near (0.444, 0.141), the
            // centre of the press ring.
            var p = ((q - new Vector2(0.5f, 0.2f) - shift) / scale) + new Vector2(0.5f, 0.2f);
            var finger = Segment(p, new(0.44f, 0.17f), new(0.44f, 0.55f), 0.075f);
            var palm = Box(p, new(0.55f, 0.70f), new(0.18f, 0.17f), 0.09f);
            var knuckles = MathF.Min(Segment(p, new(0.56f, 0.50f), new(0.56f, 0.62f), 0.068f), MathF.Min(Segment(p, new(0.67f, 0.53f), new(0.67f, 0.64f), 0.065f), Segment(p, new(0.77f, 0.57f), new(0.76f, 0.68f), 0.06f)));
            var thumb = Segment(p, new(0.40f, 0.73f), new(0.30f, 0.58f), 0.065f);
            // Dividing the point by scale stretched the distances too; multiplying restores canvas
            // units, so the outline is equally thick in both poses.
            return MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb)) * scale;
        }

        if (pressing)
        {
            // The ring goes down before the hand, which then covers it where they overlap. The
            // dark band is 0.012 wider on each side than the white one and remains as its edging.
            c.Fill(p => MathF.Abs(Circle(p, new(0.44f, 0.14f), 0.12f)) - 0.018f, new Vector4(1, 1, 1, 0.85f));
            c.Fill(p => MathF.Abs(Circle(p, new(0.44f, 0.14f), 0.12f)) - 0.030f, new Vector4(_ink.X, _ink.Y, _ink.Z, 0.35f));
            c.Fill(p => MathF.Abs(Circle(p, new(0.44f, 0.14f), 0.12f)) - 0.018f, new Vector4(1, 1, 1, 0.9f));
        }

        c.Fill(p => Shape(p) - 0.028f, _ink);
        c.Fill(Shape, p => Vector4.Lerp(_white, new Vector4(0.86f, 0.88f, 0.92f, 1), Math.Clamp((p.Y - 0.3f) * 1.4f, 0f, 1f)));
        return c;
    }

    // A tintable key face: light top, darker lip along the bottom; drawn nine-sliced so the corners keep their radius.
    private static SpriteCanvas ButtonFace(int size)
    {
        var c = new SpriteCanvas(size);
        // The base's bottom edge sits at 0.98 and the face's at 0.92, which leaves a lip of 0.06;
        // at the top the face reaches higher, so no lip shows there.
        c.Fill(p => Box(p, new(0.5f, 0.52f), new(0.48f, 0.46f), 0.2f), new Vector4(0.68f, 0.68f, 0.70f, 1));
        c.Fill(p => Box(p, new(0.5f, 0.47f), new(0.48f, 0.45f), 0.2f), p => Vector4.Lerp(_white, new Vector4(0.88f, 0.88f, 0.9f, 1), Math.Clamp(p.Y / 0.9f, 0f, 1f)));
        c.Fill(p => Box(p, new(0.5f, 0.2f), new(0.40f, 0.10f), 0.1f), new Vector4(1, 1, 1, 0.35f));
        return c;
    }

    private static SpriteCanvas Coin(int size)
    {
        var c = new SpriteCanvas(size);
        var centre = new Vector2(0.5f, 0.5f);
        // Radius and centre both grow by 0.02, so rim and face meet at the top (0.06) while 0.04
        // of rim shows at the bottom.
        c.Fill(p => Circle(p, centre + new Vector2(0, 0.02f), 0.46f), new Vector4(0.78f, 0.52f, 0.07f, 1));
        c.Fill(p => Circle(p, centre, 0.44f), p => Vector4.Lerp(new Vector4(1f, 0.86f, 0.32f, 1), new Vector4(0.96f, 0.66f, 0.12f, 1), p.Y));
        c.Fill(p => MathF.Abs(Circle(p, centre, 0.33f)) - 0.022f, new Vector4(0.86f, 0.58f, 0.08f, 1));
        var star = Star(centre, 0.2f, 0.085f);
        c.Fill(p => Polygon(p, star) - 0.015f, new Vector4(1f, 0.93f, 0.6f, 1));
        c.Fill(p => Arc(Rotate(p - centre), Vector2.Zero, 0.38f, 0.025f, 0.55f), new Vector4(1, 1, 1, 0.55f));
        return c;

        // Turns the offset by 135 degrees, so the upper-left direction (-0.71, -0.71) becomes (1,
        // 0) and the glint appears at the coin's upper left.
        static Vector2 Rotate(Vector2 d) => new((-d.X * 0.7071f) - (d.Y * 0.7071f), (d.X * 0.7071f) - (d.Y * 0.7071f));
    }

    private static SpriteCanvas StarPicture(int size)
    {
        var c = new SpriteCanvas(size);
        var outer = Star(new(0.5f, 0.54f), 0.47f, 0.22f);
        var inner = Star(new(0.5f, 0.54f), 0.33f, 0.155f);
        c.Fill(p => Polygon(p, outer) - 0.02f, new Vector4(0.9f, 0.55f, 0.1f, 1));
        // Shrinking by 0.025 over a star grown by 0.02 leaves an orange rim 0.045 wide.
        c.Fill(p => Polygon(p, outer) + 0.025f, p => Vector4.Lerp(new Vector4(1f, 0.9f, 0.35f, 1), new Vector4(1f, 0.7f, 0.15f, 1), p.Y));
        c.Fill(p => Polygon(p, inner), new Vector4(1f, 0.95f, 0.6f, 0.55f));
        return c;
    }

    // Eight square teeth on a ring with a hole: the settings key.
    private static SpriteCanvas Gear(int size)
    {
        var c = new SpriteCanvas(size);
        var centre = new Vector2(0.5f, 0.5f);
        float Shape(Vector2 p)
        {
            var d = Circle(p, centre, 0.25f);
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // Each tooth starts at 0.22, inside the disc of radius 0.25, so no gap opens at
                // its root.
                d = MathF.Min(d, Segment(p, centre + (along * 0.22f), centre + (along * 0.33f), 0.055f));
            }

            // The hole is cut after the teeth are joined.
            return MathF.Max(d, -Circle(p, centre, 0.1f));
        }

        c.Fill(Shape, _white);
        return c;
    }

    private static SpriteCanvas Blank(int size)
    {
        var c = new SpriteCanvas(size);
        // A constant -1 counts as inside everywhere, so the whole canvas is filled, corners
        // included.
        c.Fill(_ => -1f, _white);
        return c;
    }
}
