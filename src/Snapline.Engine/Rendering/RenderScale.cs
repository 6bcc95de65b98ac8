namespace Snapline.Engine.Rendering;

/// <summary>
/// The detail the 3D scene is drawn at, chosen from how long frames run: a software renderer that cannot
/// fill the window in a frame draws fewer pixels, then a cheaper crowd and fewer shadow maps, and gets them
/// back once frames are short again. The overlay keeps the full resolution. Steps down after a short window
/// of long frames, as many levels as the overshoot needs (<see cref="RenderDescent"/>); steps up only when the drawing, grown by what the level above adds, would still fit, and
/// waits longer each time a step up had to be taken back, so the level does not flicker.
/// </summary>
public sealed class RenderScale
{
    /// <summary>The levels tried, from full detail down.</summary>
    public static readonly RenderLevel[] Levels =
    [
        new("1", 1f, 1),
        new("0.85", 0.85f, 0.7225),
        new("0.7", 0.7f, 0.49),
        new("0.6", 0.6f, 0.36),
        new("0.5", 0.5f, 0.25),
        new("0.5-flat", 0.5f, 0.2, FlatFigures: true, ShadowEvery: 2),
        new("0.5-lean", 0.5f, 0.15, FlatFigures: true, ShadowEvery: 3, SmoothEdges: false, ShadowSize: 512),
        // Measured under llvmpipe at 1000 stickmen, the lean level draws half as long again as this one.
        new("0.4-bare", 0.4f, 0.10, FlatFigures: true, SmoothEdges: false, ShadowSize: 0),
    ];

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
    private int _lowestStep;

    /// <param name="periodMs">The frame length aimed at, in milliseconds (16.7 for 60 frames a second).</param>
    /// <param name="fixedLevel">One of <see cref="Levels"/> to keep whatever the frames do, or null to choose.</param>
    public RenderScale(double periodMs, RenderLevel? fixedLevel = null)
    {
        _periodMs = periodMs;
        if (fixedLevel is { } level)
        {
            var step = Array.IndexOf(Levels, level);
            if (step < 0)
            {
                throw new ArgumentException($"There is no render level {level.Name}.", nameof(fixedLevel));
            }

            Fixed = true;
            _step = step;
            _lowestStep = step;
        }
    }

    /// <summary>The level to draw the next frame at.</summary>
    public RenderLevel Level => Levels[_step];

    /// <summary>The scale to draw the next frame at.</summary>
    public float Current => Level.Scale;

    /// <summary>The lowest scale drawn at so far.</summary>
    public float Lowest => LowestLevel.Scale;

    /// <summary>The lowest level drawn at so far.</summary>
    public RenderLevel LowestLevel => Levels[_lowestStep];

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
        if (frame > _periodMs * LongFrame && _step < Levels.Length - 1)
        {
            // Taken back soon after growing: grow again only after twice the wait.
            if (_sinceUp <= 4 * Window)
            {
                _upHold = Math.Min(_upHold * 2, MaxUpHold);
            }

            Change(RenderDescent.StepFor(Levels, _step, frame, draw, _periodMs));
            _sinceUp = int.MaxValue;
            return;
        }

        if (_step > 0 && _sinceChange >= _upHold)
        {
            var grown = Levels[_step - 1].Cost / Levels[_step].Cost;
            if (draw * grown < _periodMs * RoomToGrow)
            {
                Change(_step - 1);
                _sinceUp = 0;
            }
        }
    }

    private void Change(int step)
    {
        _step = step;
        _lowestStep = Math.Max(_lowestStep, step);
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
