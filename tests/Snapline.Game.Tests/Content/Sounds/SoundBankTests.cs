/*
 * Checks the game's sound clips by measuring their samples, without playing them. Peak gives
 * loudness, Energy shows how soon a sound dies away, and ZeroCrossingsPerSecond estimates pitch,
 * by which the plops must rise in list order.
 */
using Snapline.Engine.Audio;
using Snapline.Game.Content.Sounds;

namespace Snapline.Game.Tests.Content.Sounds;

public sealed class SoundBankTests
{
    [Fact]
    public void Clack_is_a_short_sharp_click()
    {
        var clack = SoundBank.Clack;

        Assert.InRange(clack.Length, 0.02f, 0.1f);
        Assert.InRange(Peak(clack), 0.5f, 1f);
        // Most of its energy is in the first 20 ms.
        Assert.True(Energy(clack, 0f, 0.02f) > 0.9f * Energy(clack, 0f, clack.Length));
    }

    [Fact]
    public void Plops_are_three_or_more_variants_each_pitched_higher_than_the_last()
    {
        var plops = SoundBank.Plops;

        Assert.True(plops.Count >= 3);
        Assert.Equal(plops.Count, plops.Select(p => p.Name).Distinct().Count());
        Assert.All(plops, p => Assert.InRange(p.Length, 0.08f, 0.4f));
        Assert.All(plops, p => Assert.InRange(Peak(p), 0.5f, 1f));
        // The 0.06 s window fits inside every plop, since the shortest length allowed above is
        // 0.08 s.
        var pitches = plops.Select(p => ZeroCrossingsPerSecond(p, 0.06f)).ToArray();
        for (var i = 1; i < pitches.Length; i++)
        {
            // Each step must be more than a tenth: after 400 Hz the next plop has to exceed 440
            // Hz.
            Assert.True(pitches[i] > pitches[i - 1] * 1.1f, $"plop {i + 1} at {pitches[i]} Hz is not above plop {i} at {pitches[i - 1]} Hz");
        }
    }

    private static float Peak(AudioClip clip) => clip.Samples.Max(MathF.Abs);

    private static float Energy(AudioClip clip, float from, float to)
    {
        var total = 0f;
        // The end is capped at the sample count, so a time past the end of the clip is allowed.
        for (var i = (int)(from * clip.SampleRate); i < Math.Min(clip.Samples.Count, (int)(to * clip.SampleRate)); i++)
        {
            total += clip.Samples[i] * clip.Samples[i];
        }

        return total;
    }

    private static float ZeroCrossingsPerSecond(AudioClip clip, float seconds)
    {
        var count = 0;
        var end = (int)(seconds * clip.SampleRate);
        for (var i = 1; i < end; i++)
        {
            if ((clip.Samples[i - 1] < 0f) != (clip.Samples[i] < 0f))
            {
                count++;
            }
        }

        // A wave crosses zero twice per cycle: 48 crossings in 0.06 s make 24 cycles, or 400 Hz.
        return count / 2f / seconds;
    }
}
