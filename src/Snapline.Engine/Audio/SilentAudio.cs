namespace Snapline.Engine.Audio;

/// <summary>Plays nothing; used when no sound device could be opened.</summary>
public sealed class SilentAudio : IAudioBackend
{
    /// <inheritdoc />
    public void PlayOnce(AudioClip clip, float volume)
    {
    }
}
