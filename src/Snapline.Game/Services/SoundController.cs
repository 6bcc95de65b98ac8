using Snapline.Engine.Audio;
using Snapline.Engine.Scenes;
using Snapline.Game.Progress;

namespace Snapline.Game.Services;

/// <summary>Plays the click of a placed piece and the plop of a lift at the effects volume. The callers test the sound switch.</summary>
public sealed class SoundController : Behaviour
{
    internal AudioClip? _clack;
    internal AudioClip[] _plops = [];
    private AudioSource? _audio;

    public static SoundController? Instance { get; private set; }

    /// <summary>The click, once, layered over anything still sounding.</summary>
    public void Clack()
    {
        if (_clack is not null)
        {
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
        _audio?.PlayOnce(_plops[index], EffectsVolume);
    }

    // Read at each sound, so the settings panel's slider is heard at once.
    private float EffectsVolume => PlayerSettings.VolumeScale(Prefs);

    protected override void OnCreate()
    {
        Instance = this;
        _audio = SceneObject.Find<AudioSource>();
    }
}
