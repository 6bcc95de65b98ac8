using Snapline.Engine.Audio;

namespace Snapline.Game.Content.Sounds;

/// <summary>
/// The calm loop under the game, made from a few chords and notes: soft pads, a plucked bass on the
/// strong beats and a marimba line drawn from the pentatonic scale by a fixed seed, so every run plays
/// the same music. Its end runs on into its start, so the loop has no seam.
/// </summary>
public static class MusicLoop
{
    /// <summary>Beats per minute.</summary>
    public const int Tempo = 80;

    /// <summary>Bars in one pass of the loop: an eight-bar phrase, again, a turn, the phrase once more.</summary>
    public const int Bars = 32;

    /// <summary>The seed of the melody.</summary>
    public const uint Seed = 0x5A1D_11E5;

    /// <summary>The loudest sample of the loop: the music sits well under the effects.</summary>
    public const float Peak = 0.35f;

    private const int Rate = SoundBank.SampleRate;
    private const int BeatsPerBar = 4;

    // MIDI notes of each chord, C major: the phrase and the turn.
    private static readonly int[][] _phrase = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [60, 64, 67], [57, 60, 64], [50, 53, 57], [55, 59, 62]];
    private static readonly int[][] _turn = [[57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62], [53, 57, 60], [55, 59, 62], [60, 64, 67], [60, 64, 67]];
    private static readonly int[] _pentatonic = [72, 74, 76, 79, 81, 84];

    /// <summary>Seconds in one pass of the loop.</summary>
    public static float Length => Bars * BeatsPerBar * 60f / Tempo;

    /// <summary>Makes the loop; the same samples on every call.</summary>
    public static AudioClip Make()
    {
        var beat = 60f / Tempo;
        var samples = new float[(int)MathF.Round(Length * Rate)];
        var random = new Draw(Seed);
        var degree = 2;
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = ChordOf(bar);
            var barStart = bar * BeatsPerBar * beat;
            foreach (var note in chord)
            {
                Pad(samples, barStart, BeatsPerBar * beat, Frequency(note));
            }

            var root = Frequency(chord[0] - 24);
            Pluck(samples, barStart, root, 0.28f, 0.55f);
            Pluck(samples, barStart + (2 * beat), root, 0.22f, 0.5f);
            if (random.Chance(0.35f))
            {
                Pluck(samples, barStart + (3.5f * beat), Frequency(chord[2] - 24), 0.14f, 0.3f);
            }

            // The first bars are pads and bass alone; the line comes in after them.
            if (bar < 4)
            {
                continue;
            }

            for (var slot = 0; slot < BeatsPerBar * 2; slot++)
            {
                var onBeat = slot % 2 == 0;
                if (!random.Chance(onBeat ? 0.55f : 0.25f))
                {
                    continue;
                }

                degree = Math.Clamp(degree + random.Step(), 0, _pentatonic.Length - 1);
                Mallet(samples, barStart + (slot * beat / 2f), Frequency(_pentatonic[degree]), onBeat ? 0.16f : 0.11f);
            }
        }

        Normalize(samples);
        return new AudioClip("music", samples, Rate);
    }

    private static int[] ChordOf(int bar) => bar / 8 == 2 ? _turn[bar % 8] : _phrase[bar % 8];

    private static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A soft swell held through the bar and let go into the next one.
    private static void Pad(float[] samples, float start, float hold, float frequency)
        => Render(samples, start, hold + 1.2f, frequency, new Shape(Level: 0.1f, Attack: 0.6f, Hold: hold, Decay: 0.3f, Octave: 0.25f, OctaveDecay: float.PositiveInfinity));

    private static void Pluck(float[] samples, float start, float frequency, float level, float ring)
        => Render(samples, start, ring * 5f, frequency, new Shape(level, Attack: 0.004f, Hold: 0f, Decay: ring, Octave: 0.3f, OctaveDecay: 0.05f));

    private static void Mallet(float[] samples, float start, float frequency, float level)
        => Render(samples, start, 1.4f, frequency, new Shape(level, Attack: 0.002f, Hold: 0f, Decay: 0.3f, Octave: 0.4f, OctaveDecay: 0.03f));

    // One note from start for a while, wrapped around the loop's end. The sine and its octave come from a
    // rotating pair and the decays from running products rather than a sine and an exponential per
    // sample: the loop is a minute and a half of sound.
    private static void Render(float[] samples, float start, float seconds, float frequency, Shape shape)
    {
        var at = (int)MathF.Round(start * Rate) % samples.Length;
        var count = (int)(seconds * Rate);
        var attack = Math.Max(1, (int)(shape.Attack * Rate));
        var hold = (int)(shape.Hold * Rate);
        var decay = Decay(shape.Decay);
        var octaveDecay = Decay(shape.OctaveDecay);
        var step = 2.0 * Math.PI * frequency / Rate;
        var (stepSin, stepCos) = Math.SinCos(step);
        double sin = 0.0, cos = 1.0;
        var fall = 1f;
        var octave = shape.Octave;
        for (var i = 0; i < count; i++)
        {
            var swell = i < attack ? i / (float)attack : 1f;
            var tone = (float)sin + (octave * (float)(2.0 * sin * cos));
            samples[at] += shape.Level * tone * swell * fall;
            if (++at == samples.Length)
            {
                at = 0;
            }

            if (i >= hold)
            {
                fall *= decay;
            }

            octave *= octaveDecay;
            (sin, cos) = ((sin * stepCos) + (cos * stepSin), (cos * stepCos) - (sin * stepSin));
        }
    }

    private static float Decay(float seconds) => float.IsPositiveInfinity(seconds) ? 1f : MathF.Exp(-1f / (seconds * Rate));

    private static void Normalize(float[] samples)
    {
        var max = 0f;
        foreach (var sample in samples)
        {
            max = MathF.Max(max, MathF.Abs(sample));
        }

        if (max <= 0f)
        {
            return;
        }

        var scale = Peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    // How a note sounds: its level, a linear attack, a hold at full level, then an exponential decay, and
    // the octave above at its own share, dying away on its own (in seconds).
    private readonly record struct Shape(float Level, float Attack, float Hold, float Decay, float Octave, float OctaveDecay);

    // Its own xorshift: the melody must not draw from the game's random, or a replay would change.
    private struct Draw(uint state)
    {
        private uint _state = state;

        public bool Chance(float p) => Next() < p;

        // A small step through the scale, more often near than far.
        public int Step() => Next() switch
        {
            < 0.3f => -1,
            < 0.6f => 1,
            < 0.75f => -2,
            < 0.9f => 2,
            _ => 0,
        };

        private float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue;
        }
    }
}
