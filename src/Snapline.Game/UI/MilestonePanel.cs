using System.Globalization;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Engine.UI;
using Snapline.Game.Content;
using Snapline.Game.Progress;

namespace Snapline.Game.UI;

/// <summary>
/// Shown once, after the win that takes the progress past the last authored level: every authored level is
/// done and new ones follow. The store remembers it was shown, so no later win shows it again.
/// </summary>
public sealed class MilestonePanel : Behaviour
{
    private static readonly Lazy<int> _shippedLevels = new(GameContent.ShippedLevelCount);

    internal SceneObject? _panel;
    internal Transform? _topGroupElements;
    internal Transform? _bottomGroupElements;
    internal SceneObject? _playOnButton;
    internal TextLabel? _doneText;
    private readonly PanelEntrance _entrance = new();

    public static MilestonePanel? Instance
    {
        get => SingletonSlots.Current<MilestonePanel>();
        private set => SingletonSlots.Store(value);
    }

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsOpen => _panel is { Active: true };

    /// <summary>How many levels ship as authored files; the milestone comes after the last of them.</summary>
    public static int AuthoredLevels => _shippedLevels.Value;

    /// <summary>Whether the progress kept in <paramref name="prefs"/> calls for the panel now: past the authored levels, and never shown.</summary>
    public static bool IsDue(IPreferenceStore prefs, int authored)
        => authored > 0 && LevelProgress.Reached(prefs) > authored && prefs.Get(PrefKeys.MilestoneShown) == 0;

    /// <summary>Shows the panel when it is due, and remembers that it was; answers whether it showed.</summary>
    public bool ShowIfDue()
    {
        if (!IsDue(Prefs, AuthoredLevels))
        {
            return false;
        }

        Prefs.Set(PrefKeys.MilestoneShown, 1);
        _doneText.Required().Text = DoneWords(AuthoredLevels);
        _panel.Required().Active = true;
        _ = _entrance.Play(this, _topGroupElements.Required(), _bottomGroupElements.Required());
        return true;
    }

    public void PlayOnClick() => Platform.Scenes.Load(Platform.Scenes.Active.Name);

    /// <summary>The panel's first line.</summary>
    internal static string DoneWords(int authored) => "You finished all " + authored.ToString(CultureInfo.InvariantCulture) + " levels.";

    protected override void OnCreate() => Instance = this;
}
