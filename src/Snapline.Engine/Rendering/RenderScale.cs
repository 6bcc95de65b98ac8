namespace Snapline.Engine.Rendering;

/// <summary>
/// The share of the window's resolution the 3D scene is drawn at, chosen from how long frames run: a
/// software renderer that cannot fill the window in a frame draws fewer pixels, and gets them back once
/// frames are short again. The overlay keeps the full resolution. Steps down after a short window of long
/// frames; steps up only when the drawing, grown by the pixels the step adds, would still fit, and waits
/// longer each time a step up had to be taken back, so the scale does not flicker.
/// </summary>
public sealed class RenderScale
{
    /// <summary>The scales tried, from full resolution down.</summary>
    public static readonly float[] Steps = [1f, 0.85f, 0.7f, 0.6f, 0.5f];

    /// <summary>Frames looked at before each choice.</summary>
    public const int Window = 30;

    // A frame this much over the period is long (a frame cap lands a little over it).
    private const double LongFrame = 1.08;

    // The drawing at the next step up must fit in this share of the period.
    private const double RoomToGrow = 0.7;

    private const int FirstUpHold = 60;
    private const int MaxUpHold = 60 * 60;

    private readonly double _periodMs;
    private readonly double[] _frames = new double[Window];
    private readonly double[] _draws = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private int _step;
    private int _upHold = FirstUpHold;
    private int _sinceUp = int.MaxValue;
    private int _sinceChange;
    private float _lowest = 1f;

    /// <param name="periodMs">The frame length aimed at, in milliseconds (16.7 for 60 frames a second).</param>
    /// <param name="fixedScale">A scale to keep whatever the frames do, or null to choose.</param>
    public RenderScale(double periodMs, float? fixedScale = null)
    {
        _periodMs = periodMs;
        if (fixedScale is { } scale)
        {
            Fixed = true;
            Current = Math.Clamp(scale, Steps[^1], 1f);
        }
    }

    /// <summary>The scale to draw the next frame at.</summary>
    public float Current { get; private set; } = 1f;

    /// <summary>The lowest scale drawn at so far.</summary>
    public float Lowest => Math.Min(Current, _lowest);

    /// <summary>How often the scale changed.</summary>
    public int Changes { get; private set; }

    /// <summary>Whether the scale was given and never changes.</summary>
    public bool Fixed { get; }

    /// <summary>Takes one frame's whole length and the part of it spent drawing, in milliseconds.</summary>
    public void Observe(double frameMs, double drawMs)
    {
        if (Fixed)
        {
            return;
        }

        _frames[_count] = frameMs;
        _draws[_count] = drawMs;
        _count++;
        _sinceChange++;
        if (_sinceUp < int.MaxValue)
        {
            _sinceUp++;
        }

        if (_count < Window)
        {
            return;
        }

        _count = 0;
        var frame = Median(_frames);
        var draw = Median(_draws);
        if (frame > _periodMs * LongFrame && _step < Steps.Length - 1)
        {
            // Taken back soon after growing: grow again only after twice the wait.
            if (_sinceUp <= 4 * Window)
            {
                _upHold = Math.Min(_upHold * 2, MaxUpHold);
            }

            Change(_step + 1);
            _sinceUp = int.MaxValue;
            return;
        }

        if (_step > 0 && _sinceChange >= _upHold)
        {
            var grown = Steps[_step - 1] / Steps[_step];
            if (draw * grown * grown < _periodMs * RoomToGrow)
            {
                Change(_step - 1);
                _sinceUp = 0;
            }
        }
    }

    private void Change(int step)
    {
        _step = step;
        Current = Steps[step];
        _lowest = Math.Min(_lowest, Current);
        _sinceChange = 0;
        Changes++;
    }

    private double Median(double[] values)
    {
        values.CopyTo(_sorted, 0);
        Array.Sort(_sorted);
        return _sorted[Window / 2];
    }
}
