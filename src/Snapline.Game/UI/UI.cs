using Snapline.Engine.Scenes;

namespace Snapline.Game.UI;

/// <summary>The level's overlay: labels, progress bar, switches, launch button and the hand-over to the result panels.</summary>
public sealed class UI : Behaviour
{
    public static UI? Instance { get; private set; }

    public void ShowLaunchButton()
    {
    }

    public void HideLaunchButton()
    {
    }

    public void UpdateProgressBar(float part) => _ = part;

    public void CallToShowFinishDelay(float delay) => _ = delay;

    public void CallToShowGameOverDelay(float delay) => _ = delay;

    protected override void OnCreate() => Instance = this;
}
