namespace Snapline.Desktop.Window;

/// <summary>How long one window frame's physics may take in real time before its later steps are dropped.</summary>
public static class WindowStepBudget
{
    /// <summary>Half a frame at 60 Hz: past it a frame's physics drops steps rather than making the next frame late.</summary>
    public static readonly TimeSpan Live = TimeSpan.FromMilliseconds(8);

    /// <summary>
    /// The budget for a run with <paramref name="options"/>: none under <c>--fixed-dt</c>, whose frames each
    /// last 1/60 s of game time however long they really take, so that a run of so many frames ends at the
    /// same moment of the game on a slow or busy machine as on a fast one.
    /// </summary>
    public static TimeSpan? For(PlayOptions options) => options.FixedDt ? null : Live;
}
