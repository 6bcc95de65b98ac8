using Snapline.Engine.Scenes;

namespace Snapline.Engine.Audio;

/// <summary>Plays clips on the platform's audio backend at this source's volume.</summary>
public sealed class AudioSource : Component
{
    /// <summary>Volume of this source, 0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Starts <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, over anything still sounding.</summary>
    public void PlayOnce(AudioClip clip, float volumeScale = 1f)
        => Platform.Audio.PlayOnce(clip, Math.Clamp(Volume * volumeScale, 0f, 1f));

    /// <summary>Starts <paramref name="clip"/> like <see cref="PlayOnce"/>, with the music faded out under it until it has ended.</summary>
    public void PlayOverMusic(AudioClip clip, float volumeScale = 1f)
        => Platform.Audio.PlayOverMusic(clip, Math.Clamp(Volume * volumeScale, 0f, 1f));
}
