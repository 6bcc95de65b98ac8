namespace Snapline.Engine.Audio;

/// <summary>Keeps every one-shot played, for tests.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly List<(AudioClip Clip, float Volume)> _played = [];

    /// <summary>The clips played, in order, with their volumes.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> Played => _played;

    /// <inheritdoc />
    public void PlayOnce(AudioClip clip, float volume) => _played.Add((clip, volume));
}
