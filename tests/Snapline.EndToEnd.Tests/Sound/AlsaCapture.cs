using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Snapline.EndToEnd.Tests.Sound;

/// <summary>
/// Records what the game plays through ALSA's own plugins, with no sound card: the game's default device is a
/// <c>plug</c> (to 16-bit stereo at 44.1 kHz) over a <c>file</c> plugin that writes every frame to a FIFO and
/// passes it on to <c>null</c>. This side reads the FIFO at the pace of a real device; ALSA's null device
/// would otherwise take sound as fast as the mixer makes it. Start it before the game, point the game's
/// <c>ALSA_CONFIG_PATH</c> at <see cref="ConfigFile"/>, and <see cref="Stop"/> it once the game has quit.
/// </summary>
public sealed class AlsaCapture : IDisposable
{
    /// <summary>Frames per second of the recording.</summary>
    public const int Rate = 44100;

    private const int BytesPerFrame = 4;
    private const int WriteOnly = 1;
    private const int NonBlocking = 0x800;

    private readonly string _fifo;
    private readonly MemoryStream _recorded = new();
    private readonly Thread _reader;
    private volatile bool _stopping;
    private long _bytes;

    public AlsaCapture(string folder)
    {
        _fifo = Path.Combine(folder, "device.fifo");
        ConfigFile = Path.Combine(folder, "asound.conf");
        using (var mkfifo = Process.Start("mkfifo", [_fifo]))
        {
            mkfifo.WaitForExit();
            if (mkfifo.ExitCode != 0)
            {
                throw new InvalidOperationException("mkfifo failed for " + _fifo);
            }
        }

        File.WriteAllText(ConfigFile, $$"""
            </usr/share/alsa/alsa.conf>
            pcm.!default {
              type plug
              slave { pcm "recorder" format S16_LE rate {{Rate}} channels 2 }
            }
            pcm.recorder {
              type file
              slave.pcm "null"
              file "{{_fifo}}"
              format "raw"
            }
            """);
        _reader = new Thread(Read) { IsBackground = true, Name = "ALSA capture" };
        _reader.Start();
    }

    /// <summary>The ALSA configuration for the game's <c>ALSA_CONFIG_PATH</c>.</summary>
    public string ConfigFile { get; }

    /// <summary>How much sound the device has taken so far, in seconds.</summary>
    public double Seconds => Interlocked.Read(ref _bytes) / (double)(Rate * BytesPerFrame);

    /// <summary>
    /// Waits until the device has taken <paramref name="more"/> seconds beyond what it held on the call: a
    /// cue handed over just now is then in the recording, however slowly a loaded machine plays it out.
    /// </summary>
    public void WaitFor(TimeSpan more, TimeSpan atMost)
    {
        var until = Seconds + more.TotalSeconds;
        var clock = Stopwatch.StartNew();
        while (Seconds < until && clock.Elapsed < atMost)
        {
            Thread.Sleep(20);
        }
    }

    /// <summary>Ends the recording and returns its left channel, −1..1 (the game's mono mix is on both).</summary>
    public float[] Stop()
    {
        _stopping = true;

        // The reader may be waiting for a writer to open the FIFO: open it ourselves, without waiting for a
        // reader in turn, until the reader has seen the end.
        while (!_reader.Join(TimeSpan.FromMilliseconds(50)))
        {
            var writer = open(_fifo, WriteOnly | NonBlocking);
            if (writer >= 0)
            {
                _ = close(writer);
            }
        }
        var bytes = _recorded.ToArray();
        var left = new float[bytes.Length / BytesPerFrame];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = BitConverter.ToInt16(bytes, i * BytesPerFrame) / 32768f;
        }

        return left;
    }

    public void Dispose()
    {
        if (!_stopping)
        {
            _ = Stop();
        }

        _recorded.Dispose();
    }

    // ALSA opens the file each time the device is opened (miniaudio opens it more than once while it
    // looks the device over), so each end of writing is followed by the next open.
    private void Read()
    {
        var buffer = new byte[4096];
        while (!_stopping)
        {
            using var fifo = new FileStream(_fifo, FileMode.Open, FileAccess.Read);
            var clock = Stopwatch.StartNew();
            long total = 0;
            int read;
            while ((read = fifo.Read(buffer, 0, buffer.Length)) > 0)
            {
                _recorded.Write(buffer, 0, read);
                total += read;
                _ = Interlocked.Add(ref _bytes, read);

                // A device plays in real time: read no faster than that, a little ahead at most.
                var ahead = (total / (double)(Rate * BytesPerFrame)) - clock.Elapsed.TotalSeconds;
                if (ahead > 0.05)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.03));
                }
            }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int descriptor);
}
