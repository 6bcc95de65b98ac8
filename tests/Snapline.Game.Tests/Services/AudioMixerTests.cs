/*
 * Plays clips and music through an AudioMixer and checks the rendered samples as plain numbers.
 * Each test builds its own mixer, queues clips or sets music, and pulls output through Render.
 * Music moves gradually to its volume, so tests that measure a settled level first render a
 * stretch and throw it away or look only at the end. Steady music made by Constant turns the
 * output into a direct reading of the mixer's music gain, and At picks that reading at a moment in
 * seconds.
 */
using Snapline.Engine.Audio;
using Snapline.Game.Content.Sounds;

namespace Snapline.Game.Tests.Services;

public sealed class AudioMixerTests
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// Each name has to match exactly one clip among the plops and the clack, because the test
    /// looks it up with Single.
    /// </summary>
    public static TheoryData<string, float> LoneSounds => new()
    {
        { "clack", 0.8f },
        { "clack", 1f },
        { "plop1", 0.8f },
        { "plop4", 0.8f },
        { "plop2", 0.35f },
    };

    [Theory]
    [MemberData(nameof(LoneSounds))]
    public void A_sound_alone_comes_out_exactly_as_it_was_made(string name, float volume)
    {
        var clip = SoundBank.Plops.Append(SoundBank.Clack).Single(c => c.Name == name);
        var mixer = new AudioMixer(Rate);
        mixer.Play(clip, volume);

        // The 300 extra samples reach past the clip's end, so the tail can be checked for exact
        // zeros.
        var output = Render(mixer, clip.Samples.Count + 300, block: 512);

        for (var i = 0; i < clip.Samples.Count; i++)
        {
            // So tight a tolerance leaves room for rounding only: any limiting or added gain on a
            // lone sound would fail here.
            Assert.True(MathF.Abs(output[i] - (clip.Samples[i] * volume)) < 1e-6f, $"sample {i}: {output[i]} for {clip.Samples[i] * volume}");
        }

        Assert.All(output[clip.Samples.Count..], s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(2, 1f)]
    [InlineData(20, 1f)]
    [InlineData(20, 0.6f)]
    [InlineData(60, 1f)]
    public void Twenty_plops_and_the_music_at_once_stay_under_full_scale(int plops, float music)
    {
        var mixer = new AudioMixer(Rate);
        mixer.SetMusic(new AudioClip("loud", Constant(Rate, 0.8f), Rate));
        mixer.MusicVolume = music;
        // One second is rendered and dropped so the music has risen before the effects land on it.
        _ = Render(mixer, Rate, block: 1024);
        for (var i = 0; i < plops; i++)
        {
            // The index wraps, so 60 plops reuse the same clips and stack identical waveforms on
            // top of each other.
            mixer.Play(SoundBank.Plops[i % SoundBank.Plops.Count], 1f);
        }

        mixer.Play(SoundBank.Clack, 1f);
        var output = Render(mixer, Rate / 2, block: 1024);

        var peak = output.Max(MathF.Abs);
        // The lower bound matters too: a mixer that met the ceiling by nearly muting everything
        // would fail.
        Assert.InRange(peak, 0.6f, AudioMixer.Ceiling);
    }

    [Fact]
    public void An_effect_ducks_the_music_briefly()
    {
        var mixer = MusicAt(1f);
        var level = Render(mixer, Rate * 4, block: 512)[^1];
        Assert.Equal(0.5f, level, 2);

        // A silent effect: what comes out is the music's level alone.
        mixer.Play(new AudioClip("nothing", new float[100], Rate), 1f);
        var after = Render(mixer, Rate * 2, block: 512);

        // Read at 80% of the hold time, while the duck is still fully down: the level is 0.5 times
        // DuckLevel, give or take 0.01.
        Assert.InRange(At(after, AudioMixer.DuckHoldSeconds * 0.8f), (0.5f * AudioMixer.DuckLevel) - 0.01f, (0.5f * AudioMixer.DuckLevel) + 0.01f);
        Assert.InRange(At(after, 0.6f), 0.5f * 0.9f, 0.5f);
        Assert.Equal(0.5f, At(after, 1.9f), 2);
    }

    [Fact]
    public void A_clip_over_the_music_fades_it_out_until_after_its_end()
    {
        var mixer = MusicAt(1f);
        _ = Render(mixer, Rate * 4, block: 512);

        // The clip is silent and lasts one second (Rate samples), so the output is the music alone
        // and the fade back is timed from second 1.
        mixer.Play(new AudioClip("jingle", new float[Rate], Rate), 1f, overMusic: true);
        var after = Render(mixer, Rate * 6, block: 512);

        Assert.InRange(At(after, 0.4f), 0f, 0.01f);
        // The clip has ended by now, but the music must stay out until the delay has passed.
        Assert.InRange(At(after, 1f + (AudioMixer.FadeBackDelaySeconds * 0.8f)), 0f, 0.01f);
        Assert.InRange(At(after, 2.5f), 0.1f, 0.5f);
        Assert.Equal(0.5f, At(after, 5.9f), 2);
    }

    /// <summary>
    /// The expected level is the volume times the constant 0.5 of the music, so 0.4 gives 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.4f, 0.2f)]
    [InlineData(0f, 0f)]
    public void The_music_glides_to_its_volume(float volume, float level)
    {
        var mixer = MusicAt(1f);
        _ = Render(mixer, Rate * 4, block: 512);

        mixer.MusicVolume = volume;
        var output = Render(mixer, Rate * 4, block: 512);

        Assert.Equal(level, output[^1], 3);
        // The first sample after the change must still be near the old 0.5; a jump there would be
        // heard as a click.
        Assert.True(MathF.Abs(output[0] - 0.5f) < 0.01f, $"jumped to {output[0]} at once");
    }

    [Fact]
    public void With_nothing_to_play_it_renders_exact_silence()
    {
        var mixer = new AudioMixer(Rate);
        mixer.SetMusic(new AudioClip("music", Constant(Rate, 0.5f), Rate));
        mixer.MusicVolume = 0f;

        Assert.All(Render(mixer, Rate, block: 512), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void The_music_loops_from_its_end_into_its_start()
    {
        var ramp = new float[1000];
        for (var i = 0; i < ramp.Length; i++)
        {
            // Values climb from 0 to 0.4995, all different, so a sample's value tells its position
            // in the loop.
            ramp[i] = i / 2000f;
        }

        var mixer = new AudioMixer(Rate);
        mixer.SetMusic(new AudioClip("ramp", ramp, Rate));
        mixer.MusicVolume = 1f;
        // A block of 777 does not divide the 1000-sample loop, so the wrap also falls inside
        // blocks and not just at their edges.
        var output = Render(mixer, Rate * 3, block: 777);

        // Once the glide has settled, each pass repeats the ramp.
        var last = output.Length - 1;
        var position = last % ramp.Length;
        Assert.Equal(ramp[position], output[last], 3);
        // Adding the length before the modulo keeps the index from going negative: at position 0
        // the previous sample is 999, the loop's end.
        Assert.Equal(ramp[(position + ramp.Length - 1) % ramp.Length], output[last - 1], 3);
    }

    [Fact]
    public void A_clip_at_another_rate_is_refused_by_name()
    {
        var mixer = new AudioMixer(Rate);
        var clip = new AudioClip("slow", new float[10], 22050);

        var error = Assert.Throws<ArgumentException>(() => mixer.Play(clip, 1f));
        Assert.Contains("slow", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => mixer.SetMusic(clip));
    }

    private static AudioMixer MusicAt(float volume)
    {
        var mixer = new AudioMixer(Rate);
        mixer.SetMusic(new AudioClip("level", Constant(Rate, 0.5f), Rate));
        mixer.MusicVolume = volume;
        return mixer;
    }

    /// <summary>
    /// The moment counts from the start of this array, not from the mixer's creation, and must lie
    /// before its end.
    /// </summary>
    private static float At(float[] output, float seconds) => output[(int)(seconds * Rate)];

    private static float[] Constant(int length, float value)
    {
        var samples = new float[length];
        Array.Fill(samples, value);
        return samples;
    }

    // In device-sized blocks, as the sound device asks for them.
    private static float[] Render(AudioMixer mixer, int length, int block)
    {
        var output = new float[length];
        for (var start = 0; start < length; start += block)
        {
            // The last block is cut to what is left: 1000 samples in blocks of 512 go as 512 and
            // 488.
            mixer.Render(output.AsSpan(start, Math.Min(block, length - start)));
        }

        return output;
    }
}
