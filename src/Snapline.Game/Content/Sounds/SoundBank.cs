using Snapline.Engine.Audio;

namespace Snapline.Game.Content.Sounds;

/// <summary>
/// The game's sound effects, synthesised once at start-up so the game ships no audio files: a short
/// wooden click for a placed piece and pitched plops for the lifts.
/// </summary>
public static class SoundBank
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    private const float Peak = 0.9f;

    // Base pitches of the plop variants: a rising major arpeggio, so repeats of one lift still vary.
    private static readonly float[] _plopPitches = [330f, 415f, 494f, 587f];

    /// <summary>The click of a piece reaching its place.</summary>
    public static AudioClip Clack { get; } = MakeClack();

    /// <summary>The plop variants of a lift releasing its stickmen, lowest first.</summary>
    public static IReadOnlyList<AudioClip> Plops { get; } = [.. _plopPitches.Select((pitch, i) => MakePlop(pitch, i + 1))];

    // A wood block: three quickly damped modes and a breath of noise at the strike.
    private static AudioClip MakeClack()
    {
        var samples = new float[(int)(0.06f * SampleRate)];
        var noise = new Noise(0x5EED);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var tone = (0.55f * Mode(2150f, 0.006f, t)) + (0.35f * Mode(1230f, 0.011f, t)) + (0.25f * Mode(690f, 0.018f, t));
            var strike = t < 0.003f ? noise.Next() * (1f - (t / 0.003f)) * 0.6f : 0f;
            samples[i] = tone + strike;
        }

        Normalize(samples);
        return new AudioClip("clack", samples, SampleRate);
    }

    // A drop into water: a sine whose pitch slides up by more than an octave while it dies away.
    private static AudioClip MakePlop(float pitch, int variant)
    {
        var samples = new float[(int)(0.18f * SampleRate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var frequency = pitch * (1f + (1.3f * (1f - MathF.Exp(-t / 0.025f))));
            phase += 2.0 * Math.PI * frequency / SampleRate;
            var attack = MathF.Min(1f, t / 0.003f);
            var envelope = attack * MathF.Exp(-t / 0.045f);
            samples[i] = (float)Math.Sin(phase) * envelope;
        }

        Normalize(samples);
        return new AudioClip("plop" + variant.ToString(System.Globalization.CultureInfo.InvariantCulture), samples, SampleRate);
    }

    private static float Mode(float frequency, float decaySeconds, float t)
        => MathF.Sin(2f * MathF.PI * frequency * t) * MathF.Exp(-t / decaySeconds);

    private static void Normalize(float[] samples)
    {
        var max = samples.Max(MathF.Abs);
        if (max <= 0f)
        {
            return;
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= Peak / max;
        }
    }

    // A small xorshift so the click sounds the same on every run and draws nothing from the game's random.
    private struct Noise(uint state)
    {
        private uint _state = state;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
