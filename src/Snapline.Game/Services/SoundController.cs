using Snapline.Engine.Audio;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Content.Sounds;
using Snapline.Game.Flow;
using Snapline.Game.Progress;

namespace Snapline.Game.Services;

/// <summary>
/// Plays the click of a placed piece and the plop of a lift at the effects volume; their callers test the
/// sound switch. The moments' cues (win, loss, button, panel, confetti, fall) and the music test it here,
/// so no caller can forget it.
/// </summary>
public sealed class SoundController : Behaviour
{
    /// <summary>Game seconds between two thuds: a crowd through one gap is one fall, not forty.</summary>
    public const float ThudGap = 0.15f;

    /// <summary>Game seconds from a result panel's whoosh to its jingle or sting, so each is heard on its own.</summary>
    public const float ResultCueDelay = 0.3f;

    internal AudioClip? _clack;
    internal AudioClip[] _plops = [];
    internal AudioClip? _jingle;
    internal AudioClip? _sting;
    internal AudioClip? _tick;
    internal AudioClip? _whoosh;
    internal AudioClip? _pop;
    internal AudioClip? _thud;
    internal Func<AudioClip>? _music;
    private AudioSource? _audio;
    private long _lastSoundFrame = -1;
    private double _lastThud = double.NegativeInfinity;

    public static SoundController? Instance
    {
        get => SingletonSlots.Current<SoundController>();
        private set => SingletonSlots.Store(value);
    }

    /// <summary>The click, once, layered over anything still sounding.</summary>
    public void Clack()
    {
        if (_clack is not null)
        {
            Sounded();
            _audio?.PlayOnce(_clack, EffectsVolume);
        }
    }

    /// <summary>One of the plop variants, drawn afresh each time (repeats allowed).</summary>
    public void Plop()
    {
        if (_plops.Length == 0)
        {
            return;
        }

        var index = Random.Range(0, _plops.Length);
        Sounded();
        _audio?.PlayOnce(_plops[index], EffectsVolume);
    }

    /// <summary>The finish panel comes in: its whoosh, then the jingle with the music out under it.</summary>
    public void Won()
    {
        Whoosh();
        CallLater(Jingle, ResultCueDelay);
    }

    /// <summary>The game-over panel comes in: its whoosh, then the sting with the music out under it.</summary>
    public void Lost()
    {
        Whoosh();
        CallLater(Sting, ResultCueDelay);
    }

    /// <summary>A button was pressed; silent when its own action already made a sound in this frame.</summary>
    public void Tick()
    {
        if (_lastSoundFrame != Time.FrameCount)
        {
            Cue(_tick);
        }
    }

    /// <summary>A panel flies or fades in.</summary>
    public void Whoosh() => Cue(_whoosh);

    /// <summary>A confetti burst.</summary>
    public void Pop() => Cue(_pop);

    /// <summary>A stickman fell through a gap; falls closer together than <see cref="ThudGap"/> share one thud.</summary>
    public void Thud()
    {
        if (Time.Time - _lastThud < ThudGap)
        {
            return;
        }

        _lastThud = Time.Time;
        Cue(_thud);
    }

    /// <summary>Starts the music when the sound is on and sets it to the music volume, or to nothing with the sound off.</summary>
    public void RefreshMusic()
    {
        var on = GameManager.Instance is { Sound: true };
        if (on && _music is not null)
        {
            Platform.Audio.StartMusic(_music);
        }

        Platform.Audio.SetMusicVolume(on ? PlayerSettings.Music(Prefs) / 100f : 0f);
    }

    // Read at each sound, so the settings panel's slider is heard at once.
    private float EffectsVolume => PlayerSettings.VolumeScale(Prefs);

    private static bool SoundOn => GameManager.Instance is { Sound: true };

    protected override void OnCreate()
    {
        Instance = this;
        _audio = SceneObject.Find<AudioSource>();
        Platform.UI.AfterClick = Clicked;
    }

    // After the first frame's own work: the music is made off this thread and joins when ready.
    protected override void OnStart() => RefreshMusic();

    private void Clicked(Button button)
    {
        if (IsLive)
        {
            Tick();
        }
    }

    private void Jingle() => Over(_jingle);

    private void Sting() => Over(_sting);

    private void Cue(AudioClip? clip)
    {
        if (clip is not null && SoundOn)
        {
            Sounded();
            _audio?.PlayOnce(clip, EffectsVolume);
        }
    }

    private void Over(AudioClip? clip)
    {
        if (clip is not null && SoundOn)
        {
            Sounded();
            _audio?.PlayOverMusic(clip, EffectsVolume);
        }
    }

    private void Sounded() => _lastSoundFrame = Time.FrameCount;
}
