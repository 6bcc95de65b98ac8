using System.Globalization;
using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;
using Snapline.Game.Flow;
using Snapline.Game.Progress;
using Snapline.Game.Services;

namespace Snapline.Game.UI;

/// <summary>The level's overlay: labels, progress bar, switches, launch button and the hand-over to the result panels.</summary>
public sealed class UI : Behaviour
{
    /// <summary>How far every HUD element slides, in overlay units.</summary>
    public const float SlideDistance = 1000f;

    private const float StartMenuSlideTime = 1f;
    private const float LaunchShowTime = 1f;
    private const float LaunchHideTime = 0.4f;
    private const float ProgressHideTime = 0.5f;
    private const int RewardFactorMin = 10;
    private const int RewardFactorMaxExclusive = 30;

    internal FinishPanel? _finishPanel;
    internal GameOverPanel? _gameOverPanel;
    internal SceneObject? _startPanel;
    internal SceneObject? _soundButton;
    internal SceneObject? _vibrateButton;
    internal SceneObject? _launchButton;
    internal Sprite? _vibrateOn;
    internal Sprite? _vibrateOff;
    internal Sprite? _soundOn;
    internal Sprite? _soundOff;
    internal SceneObject? _moneyPanel;
    internal TextLabel? _moneyText;
    internal SceneObject? _progressPanel;
    internal Image? _progressFiller;
    internal TextLabel? _levelText;
    private bool _resultShown;

    public static UI? Instance
    {
        get => SingletonSlots.Current<UI>();
        private set => SingletonSlots.Store(value);
    }

    private static GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("The level scene has no game manager.");

    public void StartButtonClick() => Manager.StartGame();

    public void ShowLaunchButton() => Slide(_launchButton.Required().Transform, new Vector3(0, SlideDistance, 0), LaunchShowTime);

    public void HideLaunchButton() => Slide(_launchButton.Required().Transform, new Vector3(0, -SlideDistance, 0), LaunchHideTime);

    public void UpdateProgressBar(float part) => _progressFiller.Required().FillAmount = part;

    public void SoundButtonClick()
    {
        var manager = Manager;
        manager.Sound = !manager.Sound;
        Prefs.Set(PrefKeys.Sound, manager.Sound ? 1 : 0);
        SetSprite(_soundButton.Required(), manager.Sound ? _soundOn : _soundOff);
        SoundController.Instance?.RefreshMusic();
    }

    public void VibrateButtonClick()
    {
        var manager = Manager;
        manager.Vibrate = !manager.Vibrate;
        Prefs.Set(PrefKeys.Vibrate, manager.Vibrate ? 1 : 0);
        SetSprite(_vibrateButton.Required(), manager.Vibrate ? _vibrateOn : _vibrateOff);
    }

    public void LaunchButtonPressed()
    {
        // GO! pressed again while it slides away, or after the last piece started the run.
        if (Manager.RunStarted)
        {
            return;
        }

        Manager.StartSpawnProccess(auto: false);
        HideLaunchButton();
    }

    public void CallToShowFinishDelay(float delay) => CallLater(ShowFinish, delay);

    public void CallToShowGameOverDelay(float delay) => CallLater(ShowGameOver, delay);

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        ShowLabels();
        _progressFiller.Required().FillAmount = 0f;
        InitStartMenu();
        StartButtonClick();
    }

    private void ShowFinish()
    {
        if (!TakeResult())
        {
            return;
        }

        HideHints();
        HideProgressBar();
        var panel = _finishPanel.Required();
        panel.SceneObject.Active = true;
        panel.Init(StarReward(Reward(Random.Range(RewardFactorMin, RewardFactorMaxExclusive), Manager.Level), Manager.StarsEarned));
    }

    private void ShowGameOver()
    {
        if (!TakeResult())
        {
            return;
        }

        HideHints();
        HideProgressBar();
        var panel = _gameOverPanel.Required();
        panel.SceneObject.Active = true;
        panel.Init();
    }

    private void InitStartMenu()
    {
        var sound = _soundButton.Required().Transform;
        var vibrate = _vibrateButton.Required().Transform;
        var money = _moneyPanel.Required().Transform;
        var progress = _progressPanel.Required().Transform;
        sound.LocalPosition += new Vector3(-SlideDistance, 0, 0);
        vibrate.LocalPosition += new Vector3(-SlideDistance, 0, 0);
        money.LocalPosition += new Vector3(SlideDistance, 0, 0);
        progress.LocalPosition += new Vector3(0, SlideDistance, 0);
        _launchButton.Required().Transform.LocalPosition += new Vector3(0, -SlideDistance, 0);
        ShowLabels();
        var manager = Manager;
        SetSprite(_vibrateButton.Required(), manager.Vibrate ? _vibrateOn : _vibrateOff);
        SetSprite(_soundButton.Required(), manager.Sound ? _soundOn : _soundOff);
        Slide(sound, new Vector3(SlideDistance, 0, 0), StartMenuSlideTime);
        Slide(vibrate, new Vector3(SlideDistance, 0, 0), StartMenuSlideTime);
        Slide(money, new Vector3(-SlideDistance, 0, 0), StartMenuSlideTime);
        Slide(progress, new Vector3(0, -SlideDistance, 0), StartMenuSlideTime);
    }

    /// <summary>The reward for a level; a huge level saturates instead of wrapping negative.</summary>
    internal static int Reward(int factor, int level) => (int)Math.Clamp((long)factor * level, int.MinValue, int.MaxValue);

    /// <summary>
    /// The reward grown by the stars: one star (or none known) pays the level's reward, two pay half as much
    /// again, three pay double; rounded down, saturating.
    /// </summary>
    internal static int StarReward(int reward, int stars)
        => stars <= 1 ? reward : (int)Math.Clamp((long)reward * (Math.Min(stars, 3) + 1) / 2, int.MinValue, int.MaxValue);

    /// <summary>Shows the money the store holds; a panel that keeps the level on screen after a reward calls it.</summary>
    public void ShowMoney() => _moneyText.Required().Text = Prefs.Get(PrefKeys.Money).ToString(CultureInfo.InvariantCulture);

    private void ShowLabels()
    {
        _levelText.Required().Text = "Level " + Manager.Level.ToString(CultureInfo.InvariantCulture);
        ShowMoney();
    }

    // A death wall and the verdict both ask for the game-over panel; the level's result is shown and
    // reported once, by whichever asks first.
    private bool TakeResult()
    {
        if (_resultShown)
        {
            return false;
        }

        _resultShown = true;
        return true;
    }

    // The panels' dim is see-through: hints left on would show around the panel's button.
    private static void HideHints()
    {
        if (Tutorial.Instance is { SceneObject.Exists: true } tutorial)
        {
            tutorial.SceneObject.Active = false;
        }
    }

    private void HideProgressBar() => Slide(_progressPanel.Required().Transform, new Vector3(0, SlideDistance, 0), ProgressHideTime);

    private void Slide(Transform element, Vector3 offset, float time) => Slide(this, element, offset, time);

    /// <summary>Slides a HUD element by <paramref name="offset"/> on <paramref name="owner"/>; with reduced motion it is there at once.</summary>
    internal static void Slide(Behaviour owner, Transform element, Vector3 offset, float time)
    {
        var target = element.LocalPosition + offset;
        if (PlayerSettings.IsOn(owner.Platform.Prefs, PlayerSettings.ReducedMotion))
        {
            element.LocalPosition = target;
            return;
        }

        owner.StartTask(LerpFunctions.LocalLinearMovement(element, target, time));
    }

    private static void SetSprite(SceneObject button, Sprite? sprite)
    {
        var image = button.Find<Image>() ?? throw new InvalidOperationException($"The switch {button.Name} carries no image.");
        image.Sprite = sprite;
    }
}
