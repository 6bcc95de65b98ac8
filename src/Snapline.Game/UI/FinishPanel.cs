using System.Globalization;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Flow;
using Snapline.Game.Progress;
using Snapline.Game.Services;

namespace Snapline.Game.UI;

/// <summary>
/// The win panel: the stars earned by the close time against the level's par, the best kept for the level,
/// and the reward; its button banks the reward, advances the level and reloads.
/// </summary>
public sealed class FinishPanel : Behaviour
{
    /// <summary>The reward's currency in its resource event.</summary>
    public const string RewardCurrency = "Coins";

    /// <summary>The reward's item type in its resource event.</summary>
    public const string RewardItemType = "Reward";

    /// <summary>The reward's item id in its resource event: what earned it.</summary>
    public const string RewardItemId = "LevelComplete";

    internal Transform? _topGroupElements;
    internal Transform? _bottomGroupElements;
    internal TextLabel? _moneyText;
    internal TextLabel? _moneyShadowText;
    internal SceneObject? _nextButton;
    internal Image[] _stars = [];
    internal TextLabel? _praiseText;
    internal TextLabel? _bestText;
    private readonly PanelEntrance _entrance = new();
    private Vector3 _topGroupPos;
    private Vector3 _bottomGroupPos;
    private int _reward;

    public void Init(int rewardCount)
    {
        PlayEntrance();
        SoundController.Instance?.Won();
        _reward = rewardCount;
        var caption = _moneyText.Required();
        caption.Text = "REWARD: " + _reward.ToString(CultureInfo.InvariantCulture) + "$";
        _moneyShadowText.Required().Text = caption.Text;
        ShowStars(GameManager.Instance.Required());
        if (SDK.Of(Platform) is { } sdk)
        {
            var level = GameManager.Instance.Required().Level;
            sdk.FBComplete(level);
            ServiceClients.Of(Platform).Analytics.AddProgressionEvent(ProgressionStatus.Complete, level.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void NextButtonClick()
    {
        var manager = GameManager.Instance.Required();
        if (manager.Vibrate)
        {
            Haptic.LightImpact(this);
        }

        // Saturate rather than wrap: a negative money would ruin the save.
        Prefs.Set(PrefKeys.Money, SaturatingAdd(Prefs.Get(PrefKeys.Money), _reward));
        ServiceClients.Of(Platform).Analytics.AddResourceEvent(ResourceFlow.Source, RewardCurrency, _reward, RewardItemType, RewardItemId);
        LevelProgress.Won(Prefs, manager.Level);
        Prefs.Set(PrefKeys.Ftue, 1);

        // Past the last authored level the milestone says so once; its own button goes on.
        if (MilestonePanel.Instance is { IsLive: true } milestone && milestone.ShowIfDue())
        {
            // The level stays behind the milestone, so its coin count must show the reward already.
            UI.Instance?.ShowMoney();
            SceneObject.Active = false;
            return;
        }

        Platform.Scenes.Load(Platform.Scenes.Active.Name);
    }

    /// <summary>The star that is not earned: solid, so a fade keeps it as it is.</summary>
    public static readonly Engine.Rendering.Color MissingStarColor = Engine.Rendering.Color.FromHex("#A39C90");

    /// <summary>The star that is earned.</summary>
    public static readonly Engine.Rendering.Color EarnedStarColor = Engine.Rendering.Color.FromHex("#FFD23F");

    /// <summary>How many of the panel's stars are lit.</summary>
    internal int LitStars { get; private set; }

    /// <summary>The line under the stars: the close time against par, or the plain praise when the time is not known.</summary>
    internal static string CloseWords(float? closeSeconds, float par)
        => closeSeconds is { } seconds
            ? "Closed in " + SecondsWords(seconds) + " (par " + SecondsWords(par) + ")"
            : "All borders connected!";

    /// <summary>The line under that: the level's best stars and time, or nothing before a first record.</summary>
    internal static string BestWords(int bestStars, float? bestSeconds)
        => bestStars <= 0 ? ""
            : "Best: " + StarsWords(bestStars) + (bestSeconds is { } best ? " in " + SecondsWords(best) : "");

    internal static string StarsWords(int stars) => stars == 1 ? "1 star" : stars.ToString(CultureInfo.InvariantCulture) + " stars";

    /// <summary>Seconds to one decimal, halves rounded up: 7.25 s reads "7.3 s", a whole number "9 s".</summary>
    internal static string SecondsWords(float seconds)
    {
        var tenths = (long)Math.Round(Math.Max(0.0, seconds) * 10.0, MidpointRounding.AwayFromZero);
        return (tenths % 10 == 0 ? (tenths / 10).ToString(CultureInfo.InvariantCulture) : (tenths / 10.0).ToString("0.0", CultureInfo.InvariantCulture)) + " s";
    }

    internal static int SaturatingAdd(int value, int add) => (int)Math.Clamp((long)value + add, int.MinValue, int.MaxValue);

    private void ShowStars(GameManager manager)
    {
        var records = new LevelRecords(Prefs);
        LitStars = manager.StarsEarned;
        for (var i = 0; i < _stars.Length; i++)
        {
            _stars[i].Color = (i < LitStars ? EarnedStarColor : MissingStarColor).WithAlpha(_stars[i].Color.A);
        }

        _praiseText.Required().Text = CloseWords(manager.CloseSeconds, manager.Par);
        _bestText.Required().Text = BestWords(records.BestStars(manager.Level), records.BestSeconds(manager.Level));
    }

    private void PlayEntrance()
        => (_topGroupPos, _bottomGroupPos) = _entrance.Play(this, _topGroupElements.Required(), _bottomGroupElements.Required());
}
