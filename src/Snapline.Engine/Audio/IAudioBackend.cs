namespace Snapline.Engine.Audio;

/// <summary>Where sounds go: the sound device on the desktop, a recording in tests, nothing when silent.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> at once at <paramref name="volume"/> (0..1), layered over clips still sounding.</summary>
    void PlayOnce(AudioClip clip, float volume);

    /// <summary>
    /// Starts <paramref name="clip"/> like <see cref="PlayOnce"/>, with the music faded out under it and
    /// back in once it has ended; a backend without music just plays it.
    /// </summary>
    void PlayOverMusic(AudioClip clip, float volume) => PlayOnce(clip, volume);

    /// <summary>
    /// Loops the clip <paramref name="make"/> returns under every other sound, at <see cref="SetMusicVolume"/>'s
    /// level. The first call starts it; later calls change nothing. <paramref name="make"/> runs at most once,
    /// off the caller's frame where the backend can, and never on a backend that plays nothing.
    /// </summary>
    void StartMusic(Func<AudioClip> make)
    {
    }

    /// <summary>The music's level, 0..1; the backend glides to it rather than jumping.</summary>
    void SetMusicVolume(float volume)
    {
    }
}
