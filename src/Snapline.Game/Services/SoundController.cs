using Snapline.Engine.Audio;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Services;

/// <summary>Plays the click of a placed piece and the plop of a lift. The callers test the sound switch.</summary>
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
            _audio?.PlayOnce(_clack, 1f);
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
        _audio?.PlayOnce(_plops[index], 1f);
    }

    protected override void OnCreate()
    {
        Instance = this;
        _audio = SceneObject.GetComponent<AudioSource>();
    }
}
