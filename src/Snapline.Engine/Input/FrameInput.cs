namespace Snapline.Engine.Input;

/// <summary>Everything one frame is fed from outside the game: the play area, the pointer, the keys and pad, the pause, the time and the physics steps to drop.</summary>
/// <param name="Seconds">The real seconds the frame lasts.</param>
/// <param name="ScreenWidth">The play area's width in pixels (rays and the overlay depend on it).</param>
/// <param name="ScreenHeight">The play area's height in pixels.</param>
/// <param name="Pointer">The primary pointer.</param>
/// <param name="Keys">The keyboard and the first gamepad.</param>
/// <param name="Paused">Whether the application is paused for the frame.</param>
/// <param name="StepsCut">Physics steps the frame drops; null lets the physics' own time budget decide.</param>
public readonly record struct FrameInput(float Seconds, float ScreenWidth, float ScreenHeight, PointerSample Pointer, KeySample Keys, bool Paused = false, int? StepsCut = null)
{
    /// <summary>Hands this input to <paramref name="platform"/>; the host then runs the frame with <see cref="Seconds"/>.</summary>
    public void Apply(Platform platform)
    {
        platform.Pointer.ScreenWidth = ScreenWidth;
        platform.Pointer.ScreenHeight = ScreenHeight;
        platform.SetPaused(Paused);
        platform.Pointer.Feed(Pointer);
        platform.Keys.Feed(Keys);
        platform.Physics.ReplayStepsCut = StepsCut;
    }
}
