namespace Snapline.EndToEnd.Tests.Sound;

/// <summary>
/// Finds where known clips sound in a recording: the normalised cross-correlation of each clip with the
/// recording (through an FFT), whose peaks over a threshold are the clip's starts. Clips are told apart by
/// their whole shape, so a click under the music or a pop beside a jingle is still found.
/// </summary>
public static class CueFinder
{
    /// <summary>One clip found: its name and where it starts, in seconds.</summary>
    public readonly record struct Heard(string Name, double Seconds, double Match);

    /// <summary>Every start of every clip in <paramref name="recording"/> that matches at least <paramref name="threshold"/> (0..1), in time order.</summary>
    public static List<Heard> Find(float[] recording, int rate, IEnumerable<(string Name, float[] Samples)> clips, double threshold)
    {
        var clipList = clips.ToList();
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
        foreach (var (name, samples) in clipList)
        {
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
                    heard.Add(new Heard(name, best / (double)rate, bestMatch));
                    best = -1;
                    bestMatch = 0.0;
                }
            }

            if (best >= 0)
            {
                heard.Add(new Heard(name, best / (double)rate, bestMatch));
            }
        }

        heard.Sort((x, y) => x.Seconds.CompareTo(y.Seconds));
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
