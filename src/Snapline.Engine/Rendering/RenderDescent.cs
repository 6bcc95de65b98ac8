namespace Snapline.Engine.Rendering;

/// <summary>
/// How far down the render levels a window of long frames goes: as far as the measured overshoot says,
/// not one level a window. Each level below is guessed to draw the current drawing times its cost share,
/// while the rest of the frame (update, the wait for the screen) stays; the first level whose guessed
/// frame fits the period is taken. A frame far over budget (a crowd landing) thus reaches the bottom in
/// one window instead of one window a level, each of them a window of long frames.
/// </summary>
public static class RenderDescent
{
    /// <summary>
    /// The step to go to from <paramref name="step"/> of <paramref name="levels"/> after frames of
    /// <paramref name="frameMs"/> with <paramref name="drawMs"/> of drawing, both in milliseconds: at least
    /// one step down, the bottom when no level would fit <paramref name="periodMs"/>.
    /// </summary>
    public static int StepFor(IReadOnlyList<RenderLevel> levels, int step, double frameMs, double drawMs, double periodMs)
    {
        var bottom = levels.Count - 1;
        if (step >= bottom)
        {
            return bottom;
        }

        var draw = Math.Clamp(drawMs, 0, frameMs);
        var rest = frameMs - draw;
        var cost = levels[step].Cost;
        for (var next = step + 1; next < bottom; next++)
        {
            if (rest + (draw * levels[next].Cost / cost) <= periodMs)
            {
                return next;
            }
        }

        return bottom;
    }
}
