namespace Snapline.Engine.Audio;

/// <summary>Where one-shot sounds go: the sound device on the desktop, a recording in tests, nothing when silent.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> at once at <paramref name="volume"/> (0..1), layered over clips still sounding.</summary>
    void PlayOnce(AudioClip clip, float volume);
}
