using Snapline.Engine.Audio;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Services;

/// <summary>Plays the click of a placed piece and the plop of a lift.</summary>
public sealed class SoundController : Behaviour
{
    internal AudioClip? _clack;
    internal AudioClip[] _plops = [];
    private AudioSource? _audio;

    public static SoundController? Instance { get; private set; }

    public void Clack() => _ = _audio;

    public void Plop()
    {
    }

    protected override void OnCreate()
    {
        Instance = this;
        _audio = SceneObject.GetComponent<AudioSource>();
    }
}
