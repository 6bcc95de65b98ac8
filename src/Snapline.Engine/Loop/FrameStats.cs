using System.Diagnostics;
using Snapline.Engine.Rendering;

namespace Snapline.Engine.Loop;

/// <summary>
/// Per-frame timings of the loop's stages and of the host's drawing, counted for percentiles at exit in
/// histograms of fixed size: a session of hours costs no more memory than one of seconds.
/// </summary>
public sealed class FrameStats
{
    private readonly TimeHistogram _update = new();
    private readonly TimeHistogram _draw = new();
    private readonly TimeHistogram _frame = new();
    private readonly double[] _lastStages = new double[Enum.GetValues<FrameStage>().Length];

    private bool _behindThisFrame;

    /// <summary>Frames recorded.</summary>
    public int Frames => _update.Count;

    /// <summary>Frames whose physics fell behind the game clock: steps were dropped to keep the frame short.</summary>
    public int FramesBehind { get; private set; }

    /// <summary>Fixed physics steps dropped in all, over <see cref="FramesBehind"/>.</summary>
    public long StepsDropped { get; private set; }

    /// <summary>The 3D scene's resolution share the window chose, or null where nothing is drawn.</summary>
    public RenderScale? RenderScale { get; set; }

    /// <summary>Milliseconds each stage took in the last frame, by <see cref="FrameStage"/>.</summary>
    public IReadOnlyList<double> LastStageMilliseconds => _lastStages;

    /// <summary>Records the drawing time of the last frame (the host measures it).</summary>
    public void RecordDraw(double milliseconds) => _draw.Record(milliseconds);

    /// <summary>Records the real length of a whole frame, update, draw and wait included (the host measures it).</summary>
    public void RecordFrame(double milliseconds) => _frame.Record(milliseconds);

    /// <summary>Whether any whole-frame length was recorded.</summary>
    public bool HasFrameTimes => _frame.Count > 0;

    /// <summary>The given percentile (0..100) of whole-frame milliseconds.</summary>
    public double FramePercentile(double percentile) => _frame.Percentile(percentile);

    /// <summary>The given percentile (0..100) of update milliseconds per frame.</summary>
    public double UpdatePercentile(double percentile) => _update.Percentile(percentile);

    /// <summary>The given percentile (0..100) of draw milliseconds per frame.</summary>
    public double DrawPercentile(double percentile) => _draw.Percentile(percentile);

    internal void RecordStage(FrameStage stage, long startTimestamp)
        => _lastStages[(int)stage] = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;

    internal void RecordDroppedSteps(int steps)
    {
        StepsDropped += steps;
        if (!_behindThisFrame)
        {
            _behindThisFrame = true;
            FramesBehind++;
        }
    }

    internal void EndFrame()
    {
        _behindThisFrame = false;
        double total = 0;
        foreach (var stage in _lastStages)
        {
            total += stage;
        }

        _update.Record(total);
    }
}
