namespace Snapline.Engine.Audio;

/// <summary>Keeps every sound played, for tests. The music's maker is kept, not run: a test that wants the loop makes it.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly List<(AudioClip Clip, float Volume)> _played = [];
    private readonly List<AudioClip> _overMusic = [];

    /// <summary>The one-shot clips played, in order, with their volumes.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> Played => _played;

    /// <summary>The clips of <see cref="Played"/> that faded the music under them.</summary>
    public IReadOnlyList<AudioClip> OverMusic => _overMusic;

    /// <summary>What makes the music, once it was started.</summary>
    public Func<AudioClip>? Music { get; private set; }

    /// <summary>The music level last asked for; 0 before any ask.</summary>
    public float MusicVolume { get; private set; }

    /// <inheritdoc />
    public void PlayOnce(AudioClip clip, float volume) => _played.Add((clip, volume));

    /// <inheritdoc />
    public void PlayOverMusic(AudioClip clip, float volume)
    {
        _played.Add((clip, volume));
        _overMusic.Add(clip);
    }

    /// <inheritdoc />
    public void StartMusic(Func<AudioClip> make) => Music ??= make;

    /// <inheritdoc />
    public void SetMusicVolume(float volume) => MusicVolume = volume;
}
