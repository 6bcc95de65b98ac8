namespace Snapline.EndToEnd.Tests.Sound;

/// <summary>
/// Finds where known clips sound in a recording: the normalised cross-correlation of each clip with the
/// recording (through an FFT), whose peaks over a threshold are the clip's starts. Each clip found is then
/// taken out of the recording at its own level and the rest searched again, so a tick under a sting or a
/// whoosh beside a jingle still stands out.
/// </summary>
public static class CueFinder
{
    private const int Rounds = 4;

    /// <summary>One clip found: its name, where it starts in seconds, and how well it matched (0..1).</summary>
    public readonly record struct Heard(string Name, double Seconds, double Match)
    {
        internal int Start { get; init; }

        internal int Clip { get; init; }
    }

    /// <summary>Every start of every clip in <paramref name="recording"/> that matches at least <paramref name="threshold"/> (0..1), in time order.</summary>
    public static List<Heard> Find(float[] recording, int rate, IEnumerable<(string Name, float[] Samples)> clips, double threshold)
    {
        var clipList = clips.ToList();
        var rest = (float[])recording.Clone();
        var heard = new List<Heard>();
        for (var round = 0; round < Rounds; round++)
        {
            var fresh = FindOnce(rest, rate, clipList, threshold)
                .Where(f => !heard.Any(h => h.Name == f.Name && Math.Abs(h.Start - f.Start) < clipList[f.Clip].Samples.Length / 2))
                .ToList();
            if (fresh.Count == 0)
            {
                break;
            }

            foreach (var found in fresh)
            {
                TakeOut(rest, clipList[found.Clip].Samples, found.Start);
            }

            heard.AddRange(fresh);
        }

        heard.Sort((x, y) => x.Seconds.CompareTo(y.Seconds));
        return heard;
    }

    // Subtracts the clip at the level that leaves the least of it behind.
    private static void TakeOut(float[] rest, float[] clip, int start)
    {
        var count = Math.Min(clip.Length, rest.Length - start);
        double along = 0, energy = 0;
        for (var i = 0; i < count; i++)
        {
            along += (double)rest[start + i] * clip[i];
            energy += (double)clip[i] * clip[i];
        }

        var gain = energy > 0 ? along / energy : 0;
        for (var i = 0; i < count; i++)
        {
            rest[start + i] -= (float)(gain * clip[i]);
        }
    }

    private static List<Heard> FindOnce(float[] recording, int rate, List<(string Name, float[] Samples)> clipList, double threshold)
    {
        var longest = clipList.Max(c => c.Samples.Length);
        var size = 1;
        while (size < recording.Length + longest)
        {
            size <<= 1;
        }

        var (re, im) = (new double[size], new double[size]);
        for (var i = 0; i < recording.Length; i++)
        {
            re[i] = recording[i];
        }

        Transform(re, im, inverse: false);

        // Energy of the recording under any window, from running sums.
        var energy = new double[recording.Length + 1];
        for (var i = 0; i < recording.Length; i++)
        {
            energy[i + 1] = energy[i] + ((double)recording[i] * recording[i]);
        }

        var heard = new List<Heard>();
        var (cr, ci) = (new double[size], new double[size]);
        for (var index = 0; index < clipList.Count; index++)
        {
            var (name, samples) = clipList[index];
            Array.Clear(cr);
            Array.Clear(ci);
            var norm = 0.0;
            for (var i = 0; i < samples.Length; i++)
            {
                cr[i] = samples[i];
                norm += (double)samples[i] * samples[i];
            }

            norm = Math.Sqrt(norm);
            Transform(cr, ci, inverse: false);

            // The recording's spectrum times the clip's conjugate: its inverse is the correlation at every lag.
            for (var k = 0; k < size; k++)
            {
                var (a, b, c, d) = (re[k], im[k], cr[k], -ci[k]);
                (cr[k], ci[k]) = ((a * c) - (b * d), (a * d) + (b * c));
            }

            Transform(cr, ci, inverse: true);
            var last = recording.Length - samples.Length;
            var best = -1;
            var bestMatch = 0.0;
            for (var lag = 0; lag <= last; lag++)
            {
                var window = Math.Sqrt(energy[lag + samples.Length] - energy[lag]);
                var match = window > 1e-6 ? cr[lag] / size / (window * norm) : 0.0;

                // A start is the best match within half the clip's length either side.
                if (match >= threshold && match > bestMatch)
                {
                    best = lag;
                    bestMatch = match;
                }
                else if (best >= 0 && lag - best > samples.Length / 2)
                {
                    heard.Add(new Heard(name, best / (double)rate, bestMatch) { Start = best, Clip = index });
                    best = -1;
                    bestMatch = 0.0;
                }
            }

            if (best >= 0)
            {
                heard.Add(new Heard(name, best / (double)rate, bestMatch) { Start = best, Clip = index });
            }
        }

        return heard;
    }

    // In-place radix-2 FFT of a power-of-two length.
    private static void Transform(double[] re, double[] im, bool inverse)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = 2 * Math.PI / length * (inverse ? 1 : -1);
            var (stepRe, stepIm) = (Math.Cos(angle), Math.Sin(angle));
            for (var start = 0; start < n; start += length)
            {
                var (wRe, wIm) = (1.0, 0.0);
                for (var k = 0; k < length / 2; k++)
                {
                    var (uRe, uIm) = (re[start + k], im[start + k]);
                    var (xRe, xIm) = (re[start + k + (length / 2)], im[start + k + (length / 2)]);
                    var (vRe, vIm) = ((xRe * wRe) - (xIm * wIm), (xRe * wIm) + (xIm * wRe));
                    (re[start + k], im[start + k]) = (uRe + vRe, uIm + vIm);
                    (re[start + k + (length / 2)], im[start + k + (length / 2)]) = (uRe - vRe, uIm - vIm);
                    (wRe, wIm) = ((wRe * stepRe) - (wIm * stepIm), (wRe * stepIm) + (wIm * stepRe));
                }
            }
        }
    }
}
