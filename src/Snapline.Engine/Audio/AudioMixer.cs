namespace Snapline.Engine.Audio;

/// <summary>
/// Mixes one-shot clips over a looping music track into one mono stream, −1..1. The game's thread calls
/// <see cref="Play"/>, <see cref="SetMusic"/> and <see cref="MusicVolume"/>; the sound device's thread calls
/// <see cref="Render"/>. Effects play at the volume given; the music glides to its volume, ducks briefly
/// under each effect, fades out under a clip played over it and back in after. A peak limiter holds
/// the sum under <see cref="Ceiling"/>, so a crowd of sounds at once never clips. Nothing allocates once made.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The highest magnitude the mix reaches, however many sounds add up.</summary>
    public const float Ceiling = 0.9f;

    /// <summary>The music's share of its level while an effect has just started.</summary>
    public const float DuckLevel = 0.55f;

    /// <summary>How long, in seconds, the music stays ducked after an effect starts.</summary>
    public const float DuckHoldSeconds = 0.15f;

    /// <summary>How long, in seconds, the music stays out after a clip played over it has ended.</summary>
    public const float FadeBackDelaySeconds = 0.4f;

    private const int PendingCapacity = 64;

    private readonly Lock _lock = new();
    private readonly Pending[] _pending = new Pending[PendingCapacity];
    private readonly Voice[] _voices;
    private readonly float _duckDown;
    private readonly float _duckUp;
    private readonly float _fadeDown;
    private readonly float _fadeUp;
    private readonly float _glide;
    private readonly float _release;
    private readonly int _duckHoldSamples;
    private readonly int _fadeBackSamples;
    private int _pendingCount;
    private float[]? _nextMusic;
    private bool _musicChanged;
    private volatile float _musicVolume;

    // The device thread's own from here on.
    private float[]? _music;
    private int _musicPosition;
    private float _musicGain;
    private float _duck = 1f;
    private int _duckHold;
    private float _fade = 1f;
    private int _fadeHold;
    private float _envelope;

    /// <summary>A mixer at <paramref name="sampleRate"/> samples per second with room for <paramref name="voices"/> effects at once.</summary>
    public AudioMixer(int sampleRate, int voices = 32)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voices);
        SampleRate = sampleRate;
        _voices = new Voice[voices];
        _duckDown = Coefficient(0.01f);
        _duckUp = Coefficient(0.25f);
        _fadeDown = Coefficient(0.06f);
        _fadeUp = Coefficient(0.8f);
        _glide = Coefficient(0.5f);
        _release = 1f - Coefficient(0.08f);
        _duckHoldSamples = (int)(DuckHoldSeconds * sampleRate);
        _fadeBackSamples = (int)(FadeBackDelaySeconds * sampleRate);
    }

    /// <summary>Samples per second of the stream and of every clip played.</summary>
    public int SampleRate { get; }

    /// <summary>The music's level, 0..1; the mix glides to it in about half a second.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Starts <paramref name="clip"/> at the next <see cref="Render"/> at <paramref name="volume"/>, 0..1;
    /// with <paramref name="overMusic"/> the music fades out while it sounds. With every voice busy the
    /// effect nearest its end gives way.
    /// </summary>
    public void Play(AudioClip clip, float volume, bool overMusic = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleRate != SampleRate)
        {
            throw new ArgumentException($"The clip \"{clip.Name}\" runs at {clip.SampleRate} Hz; the mix at {SampleRate} Hz.", nameof(clip));
        }

        if (clip.Data.Length == 0)
        {
            return;
        }

        lock (_lock)
        {
            // More starts between two renders than a screenful of plops: the rest would not be heard apart anyway.
            if (_pendingCount < _pending.Length)
            {
                _pending[_pendingCount++] = new Pending(clip.Data, Math.Clamp(volume, 0f, 1f), overMusic);
            }
        }
    }

    /// <summary>Loops <paramref name="loop"/> from its start under the effects, fading in; null stops the music.</summary>
    public void SetMusic(AudioClip? loop)
    {
        if (loop is not null && loop.SampleRate != SampleRate)
        {
            throw new ArgumentException($"The music runs at {loop.SampleRate} Hz; the mix at {SampleRate} Hz.", nameof(loop));
        }

        lock (_lock)
        {
            _nextMusic = loop is { Data.Length: > 0 } ? loop.Data : null;
            _musicChanged = true;
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix; the sound device's thread calls it.</summary>
    public void Render(Span<float> output)
    {
        TakePending();
        output.Clear();
        var mixed = MixVoices(output, out var overMusic);
        var music = _music;
        var volume = _musicVolume;

        // Nothing sounding and nothing fading: the device gets silence for the cost of the clear.
        if (!mixed && _envelope < 1e-6f && (music is null || (volume == 0f && _musicGain < 1e-5f)))
        {
            _musicGain = 0f;
            _envelope = 0f;
            return;
        }

        if (overMusic)
        {
            _fadeHold = _fadeBackSamples;
        }

        for (var i = 0; i < output.Length; i++)
        {
            var fadeTarget = overMusic || _fadeHold > 0 ? 0f : 1f;
            if (!overMusic && _fadeHold > 0)
            {
                _fadeHold--;
            }

            _fade += (fadeTarget - _fade) * (fadeTarget < _fade ? _fadeDown : _fadeUp);
            var duckTarget = _duckHold > 0 ? DuckLevel : 1f;
            if (_duckHold > 0)
            {
                _duckHold--;
            }

            _duck += (duckTarget - _duck) * (duckTarget < _duck ? _duckDown : _duckUp);
            _musicGain += (volume - _musicGain) * _glide;

            var sample = output[i];
            if (music is not null)
            {
                sample += music[_musicPosition] * _musicGain * _fade * _duck;
                if (++_musicPosition == music.Length)
                {
                    _musicPosition = 0;
                }
            }

            // The envelope jumps to every new peak, so the gain is always low enough for this very sample.
            var magnitude = MathF.Abs(sample);
            _envelope = magnitude > _envelope ? magnitude : (_envelope * _release) + (magnitude * (1f - _release));
            var gain = _envelope > Ceiling ? Ceiling / _envelope : 1f;
            output[i] = Math.Clamp(sample * gain, -Ceiling, Ceiling);
        }
    }

    private float Coefficient(float seconds) => 1f - MathF.Exp(-1f / (seconds * SampleRate));

    private void TakePending()
    {
        lock (_lock)
        {
            for (var i = 0; i < _pendingCount; i++)
            {
                Start(_pending[i]);
                _pending[i] = default;
            }

            _pendingCount = 0;
            if (_musicChanged)
            {
                _music = _nextMusic;
                _nextMusic = null;
                _musicChanged = false;
                _musicPosition = 0;
                _musicGain = 0f;
            }
        }
    }

    private void Start(Pending pending)
    {
        var slot = 0;
        var leastLeft = int.MaxValue;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Samples is not { } samples)
            {
                slot = i;
                break;
            }

            var left = samples.Length - _voices[i].Position;
            if (left < leastLeft)
            {
                leastLeft = left;
                slot = i;
            }
        }

        _voices[slot] = new Voice { Samples = pending.Samples, Volume = pending.Volume, OverMusic = pending.OverMusic };
        if (!pending.OverMusic)
        {
            _duckHold = _duckHoldSamples;
        }
    }

    // Adds every sounding effect into the block; answers whether any did, and whether one played over the music.
    private bool MixVoices(Span<float> output, out bool overMusic)
    {
        overMusic = false;
        var mixed = false;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Samples is not { } samples)
            {
                continue;
            }

            overMusic |= voice.OverMusic;
            mixed = true;
            var count = Math.Min(output.Length, samples.Length - voice.Position);
            var source = samples.AsSpan(voice.Position, count);
            var volume = voice.Volume;
            for (var i = 0; i < count; i++)
            {
                output[i] += source[i] * volume;
            }

            voice.Position += count;
            if (voice.Position >= samples.Length)
            {
                voice = default;
            }
        }

        return mixed;
    }

    private readonly record struct Pending(float[] Samples, float Volume, bool OverMusic);

    private struct Voice
    {
        public float[]? Samples;
        public int Position;
        public float Volume;
        public bool OverMusic;
    }
}
