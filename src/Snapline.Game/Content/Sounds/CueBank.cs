using Snapline.Engine.Audio;

namespace Snapline.Game.Content.Sounds;

/// <summary>
/// The moments' cues, synthesised like the piece and lift sounds: a rising jingle for a win, a soft falling
/// sting for a loss, a tick for a button, a whoosh for a panel, a pop for a confetti burst and a thud for a
/// stickman lost through a gap. Each has its own pitch and shape, so a recording tells them apart.
/// </summary>
public static class CueBank
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>C major up to the octave and a held top note.</summary>
    public static AudioClip Jingle { get; } = MakeJingle();

    /// <summary>Three soft notes stepping down to a low one that sags.</summary>
    public static AudioClip Sting { get; } = MakeSting();

    /// <summary>A short high tick for a pressed button.</summary>
    public static AudioClip Tick { get; } = MakeTick();

    /// <summary>A breath of noise that swells and sweeps up as a panel flies in.</summary>
    public static AudioClip Whoosh { get; } = MakeWhoosh();

    /// <summary>A small pop whose pitch drops, for each confetti burst.</summary>
    public static AudioClip Pop { get; } = MakePop();

    /// <summary>A low dull thud for a stickman falling through a gap.</summary>
    public static AudioClip Thud { get; } = MakeThud();

    /// <summary>Every cue, for checks that compare them.</summary>
    public static IReadOnlyList<AudioClip> All { get; } = [Jingle, Sting, Tick, Whoosh, Pop, Thud];

    /// <summary>Makes the six cues afresh, in the order of <see cref="All"/>, to measure what making them costs.</summary>
    public static IReadOnlyList<AudioClip> Make() => [MakeJingle(), MakeSting(), MakeTick(), MakeWhoosh(), MakePop(), MakeThud()];

    // Bell-like notes: a sine with a quieter octave above, struck and left to ring.
    private static AudioClip MakeJingle()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.11f;
        var samples = new float[(int)(((notes.Length - 1) * step + 0.6f) * Rate)];
        for (var n = 0; n < notes.Length; n++)
        {
            var ring = n == notes.Length - 1 ? 0.22f : 0.09f;
            AddNote(samples, (int)(n * step * Rate), notes[n], ring, 0.005f, t => 1f + (0.35f * MathF.Sin(2f * MathF.PI * 2f * notes[n] * t)));
        }

        return Finish("jingle", samples, 0.85f);
    }

    // Soft triangle-ish notes with a slow attack; the last sags a little in pitch.
    private static AudioClip MakeSting()
    {
        float[] notes = [392f, 349.23f, 311.13f, 261.63f];
        const float step = 0.2f;
        var samples = new float[(int)(((notes.Length - 1) * step + 0.75f) * Rate)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(n * step * Rate);
            var last = n == notes.Length - 1;
            var length = last ? 0.75f : 0.3f;
            var phase = 0.0;
            for (var i = 0; i < length * Rate && start + i < samples.Length; i++)
            {
                var t = i / (float)Rate;
                var frequency = notes[n] * (last ? 1f - (0.06f * MathF.Min(1f, t / 0.6f)) : 1f);
                phase += 2.0 * Math.PI * frequency / Rate;
                var attack = MathF.Min(1f, t / 0.03f);
                var decay = MathF.Exp(-t / (last ? 0.3f : 0.12f));
                var tone = (float)(Math.Sin(phase) + (0.2 * Math.Sin(3 * phase)));
                samples[start + i] += tone * attack * decay;
            }
        }

        return Finish("sting", samples, 0.6f);
    }

    private static AudioClip MakeTick()
    {
        var samples = new float[(int)(0.03f * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            samples[i] = MathF.Sin(2f * MathF.PI * 3100f * t) * MathF.Exp(-t / 0.004f) * MathF.Min(1f, t / 0.0005f);
        }

        return Finish("tick", samples, 0.5f);
    }

    // Noise through a resonator whose centre sweeps up, swelling then dying.
    private static AudioClip MakeWhoosh()
    {
        var samples = new float[(int)(0.4f * Rate)];
        var noise = new Noise(0xB0A7);
        float low = 0f, band = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)samples.Length;
            var centre = 300f + (2200f * t * t);
            var f = 2f * MathF.Sin(MathF.PI * centre / Rate);
            var high = noise.Next() - low - (0.6f * band);
            band += f * high;
            low += f * band;
            samples[i] = band * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }

        return Finish("whoosh", samples, 0.4f);
    }

    private static AudioClip MakePop()
    {
        var samples = new float[(int)(0.08f * Rate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var frequency = 260f + (900f * MathF.Exp(-t / 0.012f));
            phase += 2.0 * Math.PI * frequency / Rate;
            samples[i] = (float)Math.Sin(phase) * MathF.Exp(-t / 0.02f) * MathF.Min(1f, t / 0.001f);
        }

        return Finish("pop", samples, 0.5f);
    }

    private static AudioClip MakeThud()
    {
        var samples = new float[(int)(0.3f * Rate)];
        var noise = new Noise(0x7A0D);
        var phase = 0.0;
        var dull = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var frequency = 55f + (70f * MathF.Exp(-t / 0.04f));
            phase += 2.0 * Math.PI * frequency / Rate;
            dull += 0.05f * (noise.Next() - dull);
            var body = (float)Math.Sin(phase) * MathF.Exp(-t / 0.09f);
            var knock = dull * 3f * MathF.Exp(-t / 0.015f);
            samples[i] = (body + knock) * MathF.Min(1f, t / 0.002f);
        }

        return Finish("thud", samples, 0.7f);
    }

    private static void AddNote(float[] samples, int start, float frequency, float ringSeconds, float attackSeconds, Func<float, float> colour)
    {
        for (var i = 0; start + i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var envelope = MathF.Min(1f, t / attackSeconds) * MathF.Exp(-t / ringSeconds);
            if (envelope < 1e-4f && t > attackSeconds)
            {
                break;
            }

            samples[start + i] += MathF.Sin(2f * MathF.PI * frequency * t) * colour(t) * envelope;
        }
    }

    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        var max = 0f;
        foreach (var sample in samples)
        {
            max = MathF.Max(max, MathF.Abs(sample));
        }

        if (max > 0f)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= peak / max;
            }
        }

        // A few milliseconds' fade at the end, so a note still ringing there stops without a click.
        var tail = Math.Min(samples.Length, Rate / 200);
        for (var i = 0; i < tail; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)tail;
        }

        return new AudioClip(name, samples, Rate);
    }

    // Its own xorshift, so the cues sound the same on every run and draw nothing from the game's random.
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
