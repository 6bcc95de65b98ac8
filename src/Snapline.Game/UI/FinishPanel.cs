using System.Globalization;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Flow;
using Snapline.Game.Progress;
using Snapline.Game.Services;

namespace Snapline.Game.UI;

/// <summary>The win panel: shows the reward; its button banks it, advances the level and reloads.</summary>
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
        Platform.Scenes.Load(Platform.Scenes.Active.Name);
    }

    internal static int SaturatingAdd(int value, int add) => (int)Math.Clamp((long)value + add, int.MinValue, int.MaxValue);

    private void PlayEntrance()
        => (_topGroupPos, _bottomGroupPos) = _entrance.Play(this, _topGroupElements.Required(), _bottomGroupElements.Required());
}
