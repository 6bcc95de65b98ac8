using Snapline.Engine.Scenes;
using Snapline.Engine.UI;

namespace Snapline.Game.UI;

/// <summary>Shows and hides the two hint panels of the first level.</summary>
public sealed class Tutorial : Behaviour
{
    internal SceneObject? _firstSwipePanel;
    internal TextLabel? _firstSwipeText;
    internal TextLabel? _firstSwipeTextShadow;
    internal SceneObject? _secondSwipePanel;
    internal TextLabel? _secondSwipeText;
    internal TextLabel? _secondSwipeTextShadow;

    public static Tutorial? Instance { get; private set; }

    // The game manager reads the instance at its own creation.
    protected override int CreationOrder => -100;

    public void ShowEducationPanel(EducationType _type, string hint)
    {
        _ = _type;
        _ = hint;
    }

    public void HideEducationPanel(EducationType _type) => _ = _type;

    protected override void OnCreate() => Instance = this;
}
