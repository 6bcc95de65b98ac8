using Snapline.Engine.Scenes;
using Snapline.Engine.UI;

namespace Snapline.Game.UI;

/// <summary>Shows and hides the two hint panels of the first level; it knows nothing of levels itself.</summary>
public sealed class Tutorial : Behaviour
{
    internal SceneObject? _firstSwipePanel;
    internal TextLabel? _firstSwipeText;
    internal TextLabel? _firstSwipeTextShadow;
    internal SceneObject? _secondSwipePanel;
    internal TextLabel? _secondSwipeText;
    internal TextLabel? _secondSwipeTextShadow;

    public static Tutorial? Instance
    {
        get => SingletonSlots.Current<Tutorial>();
        private set => SingletonSlots.Store(value);
    }

    // The game manager reads the instance at its own creation.
    protected override int CreationOrder => -100;

    /// <summary>Shows one panel with the hint in its label and shadow label; the other panel is left as it is.</summary>
    public void ShowEducationPanel(EducationType _type, string hint)
    {
        switch (_type)
        {
            case EducationType.Swipe2:
                Show(_secondSwipePanel, _secondSwipeText, _secondSwipeTextShadow, hint);
                break;
            case EducationType.Swipe1:
                Show(_firstSwipePanel, _firstSwipeText, _firstSwipeTextShadow, hint);
                break;
            default:
                break;
        }
    }

    /// <summary>Hides one panel; its texts stay.</summary>
    public void HideEducationPanel(EducationType _type)
    {
        switch (_type)
        {
            case EducationType.Swipe2:
                _secondSwipePanel?.Active = false;
                break;
            case EducationType.Swipe1:
                _firstSwipePanel?.Active = false;
                break;
            default:
                break;
        }
    }

    protected override void OnCreate() => Instance = this;

    private static void Show(SceneObject? panel, TextLabel? text, TextLabel? shadow, string hint)
    {
        panel?.Active = true;
        if (text is not null)
        {
            text.Text = hint;
        }

        if (shadow is not null)
        {
            shadow.Text = hint;
        }
    }
}
