using Snapline.Engine.Animation;

namespace Snapline.Game.Content.Animations;

/// <summary>The stickman's states: "Run" by default, four celebrations Win1–Win4 and three failures Fail1–Fail3.</summary>
public static class StickmanAnimations
{
    /// <summary>The state a released stickman plays until the verdict.</summary>
    public const string Run = "Run";

    /// <summary>
    /// One controller for every stickman: the clips keep no state of their own, so sharing them costs
    /// nothing per figure.
    /// </summary>
    public static AnimationController Controller { get; } = new AnimationController()
        .Add(Run, new RunClip())
        .Add("Win1", new JumpClip())
        .Add("Win2", new WaveClip())
        .Add("Win3", new SpinClip())
        .Add("Win4", new CheerClip())
        .Add("Fail1", new FallOverClip())
        .Add("Fail2", new HeadInHandsClip())
        .Add("Fail3", new KneelClip());
}
