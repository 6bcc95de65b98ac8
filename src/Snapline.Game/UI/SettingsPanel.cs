using System.Collections;
using System.Numerics;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;
using Snapline.Game.Crowd;
using Snapline.Game.Flow;
using Snapline.Game.Input;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.UI;

/// <summary>
/// The settings panel, opened by the HUD's gear key or the window's pause menu (a <see cref="KeyMeanings.OpenSettings"/>
/// press the host feeds): effects and music volume, sound,
/// vibration, tap to place, reduced motion, colour-blind crowds and anonymous statistics. Each change is
/// stored at once under the panel's own keys and holds from the next frame on.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>Percent one press of − or + moves the volume.</summary>
    public const int VolumeStep = 10;

    /// <summary>The volume a press on the bar snaps to a multiple of, in percent.</summary>
    public const int VolumeSnap = 5;

    private const float GearSlideTime = 1f;

    internal SceneObject? _panel;
    internal Transform? _card;
    internal SceneObject? _gearButton;
    internal Button? _volumeDown;
    internal Button? _volumeUp;
    internal Button? _volumeTrack;
    internal Image? _volumeFill;
    internal Transform? _volumeKnob;
    internal TextLabel? _volumeText;
    internal VolumeBar? _music;
    internal SettingsSwitch? _sound;
    internal SettingsSwitch? _vibrate;
    internal SettingsSwitch? _tapToPlace;
    internal SettingsSwitch? _reducedMotion;
    internal SettingsSwitch? _colourBlind;
    internal SettingsSwitch? _statistics;
    internal Button? _doneButton;

    private readonly CardEntrance _entrance = new();
    private readonly List<SceneObject> _controls = [];
    private bool _dragging;
    private int _shownVolume = -1;

    public static SettingsPanel? Instance
    {
        get => SingletonSlots.Current<SettingsPanel>();
        private set => SingletonSlots.Store(value);
    }

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsOpen => _panel is { Active: true };

    /// <summary>Whether the panel is open and its card at rest, so its controls can be highlighted.</summary>
    public bool IsSettled => IsOpen && _entrance.IsHome;

    /// <summary>The panel's controls from top to bottom, for the keyboard and pad highlight.</summary>
    public IReadOnlyList<SceneObject> Controls => _controls;

    private static GameManager Manager => GameManager.Instance.Required();

    private bool Calm => PlayerSettings.IsOn(Prefs, PlayerSettings.ReducedMotion);

    /// <summary>Shows the panel: it flies in from above, or fades in place with reduced motion.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        _panel.Required().Active = true;
        SoundController.Instance?.Whoosh();
        Refresh();
        _entrance.Enter(this, _panel!, Calm);
    }

    /// <summary>Hides the panel.</summary>
    public void Close()
    {
        _dragging = false;
        _music.Required().Dragging = false;
        _entrance.Stop();
        _panel.Required().Active = false;
    }

    public void SoundClick() => GameUI.Instance.Required().SoundButtonClick();

    public void VibrateClick() => GameUI.Instance.Required().VibrateButtonClick();

    public void TapToPlaceClick() => _ = Flip(PlayerSettings.TapToPlace);

    public void ReducedMotionClick() => _ = Flip(PlayerSettings.ReducedMotion);

    public void ColourBlindClick()
    {
        _ = Flip(PlayerSettings.ColourBlindCrowds);
        CrowdColours.Refresh(SceneObject.Scene);
    }

    /// <summary>The statistics switch: stored like the others, and the reporting host told at once.</summary>
    public void StatisticsClick() => ServiceClients.Of(Platform).Statistics.Turn(Flip(PlayerSettings.SendStatistics));

    public void VolumeDownClick() => SetVolume(PlayerSettings.Volume(Prefs) - VolumeStep);

    public void VolumeUpClick() => SetVolume(PlayerSettings.Volume(Prefs) + VolumeStep);

    /// <summary>The pointer went down on the bar: the volume follows it until it is lifted.</summary>
    public void VolumeTrackDown()
    {
        _dragging = true;
        FollowPointer();
    }

    public void VolumeTrackUp() => _dragging = false;

    public void MusicDownClick() => SetMusic(PlayerSettings.Music(Prefs) - VolumeStep);

    public void MusicUpClick() => SetMusic(PlayerSettings.Music(Prefs) + VolumeStep);

    public void MusicTrackDown()
    {
        _music.Required().Dragging = true;
        FollowMusicPointer();
    }

    public void MusicTrackUp() => _music.Required().Dragging = false;

    protected override void OnCreate()
    {
        Instance = this;
        _entrance.Keep(_card.Required());
        _controls.Clear();
        _controls.Add(_volumeDown.Required().SceneObject);
        _controls.Add(_volumeUp.Required().SceneObject);
        _controls.Add(_music.Required().Down.SceneObject);
        _controls.Add(_music.Required().Up.SceneObject);
        foreach (var toggle in new[] { _sound, _vibrate, _tapToPlace, _reducedMotion, _colourBlind, _statistics })
        {
            _controls.Add(toggle.Required().Button.SceneObject);
        }

        _controls.Add(_doneButton.Required().SceneObject);
    }

    // The gear comes in from the right with the coins above it.
    protected override void OnStart()
    {
        var gear = _gearButton.Required().Transform;
        gear.LocalPosition += new Vector3(GameUI.SlideDistance, 0, 0);
        GameUI.Slide(this, gear, new Vector3(-GameUI.SlideDistance, 0, 0), GearSlideTime);
    }

    protected override void OnUpdate()
    {
        if (Platform.Keys.Asked(KeyMeanings.OpenSettings))
        {
            Open();
        }

        if (!IsOpen)
        {
            return;
        }

        if (_dragging)
        {
            FollowPointer();
        }

        if (_music.Required().Dragging)
        {
            FollowMusicPointer();
        }

        // Shown afresh every frame: M and the HUD's switches change sound and vibration too.
        Refresh();
    }

    private bool Flip(string key)
    {
        var on = !PlayerSettings.IsOn(Prefs, key);
        PlayerSettings.Set(Prefs, key, on);
        Refresh();
        return on;
    }

    private void SetVolume(int percent)
    {
        var before = PlayerSettings.Volume(Prefs);
        PlayerSettings.SetVolume(Prefs, percent);
        Refresh();

        // A click at the new level, so the player hears what was chosen.
        if (PlayerSettings.Volume(Prefs) != before && Manager.Sound)
        {
            SoundController.Instance?.Clack();
        }
    }

    // The music is heard as it changes, so its level needs no click of its own.
    private void SetMusic(int percent)
    {
        PlayerSettings.SetMusic(Prefs, percent);
        Refresh();
        SoundController.Instance?.RefreshMusic();
    }

    private void FollowMusicPointer()
    {
        if (_music.Required().PercentAt(Pointer, VolumeSnap) is { } percent && percent != PlayerSettings.Music(Prefs))
        {
            SetMusic(percent);
        }
    }

    private void FollowPointer()
    {
        var track = _volumeTrack.Required();
        if (PiecePress.CanvasOf(track.Transform) is not { } canvas || track.SceneObject.Find<UIRect>() is not { } rect)
        {
            return;
        }

        var pointer = Pointer;
        var at = Canvas.ScreenToCanvas(pointer.Position, pointer.ScreenWidth, pointer.ScreenHeight);
        var width = rect.ScaledSize.X;
        var share = Math.Clamp(((at.X - canvas.PositionOf(track.Transform).X) / width) + 0.5f, 0f, 1f);
        var percent = (int)MathF.Round(share * 100f / VolumeSnap) * VolumeSnap;
        if (percent != PlayerSettings.Volume(Prefs))
        {
            SetVolume(percent);
        }
    }

    private void Refresh()
    {
        var manager = Manager;
        _sound.Required().Show(manager.Sound);
        _vibrate.Required().Show(manager.Vibrate);
        _tapToPlace.Required().Show(PlayerSettings.IsOn(Prefs, PlayerSettings.TapToPlace));
        _reducedMotion.Required().Show(PlayerSettings.IsOn(Prefs, PlayerSettings.ReducedMotion));
        _colourBlind.Required().Show(PlayerSettings.IsOn(Prefs, PlayerSettings.ColourBlindCrowds));
        _statistics.Required().Show(PlayerSettings.IsOn(Prefs, PlayerSettings.SendStatistics));
        var volume = PlayerSettings.Volume(Prefs);

        // Refreshed every frame while open: the words are built only when the volume changed.
        if (volume != _shownVolume)
        {
            _volumeText.Required().Text = PlayerSettings.VolumeWords(volume);
            _shownVolume = volume;
        }

        _volumeFill.Required().FillAmount = volume / 100f;
        var width = _volumeTrack.Required().SceneObject.Find<UIRect>().Required().Width;
        _volumeKnob.Required().LocalPosition = new Vector3((volume / 100f - 0.5f) * width, 0f, 0f);
        _music.Required().Show(PlayerSettings.Music(Prefs));
    }
}
