using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snapline.Engine.Audio;
using Snapline.Engine.Logging;
using Snapline.Game.Content.Sounds;

namespace Snapline.Desktop.Audio;

/// <summary>
/// The game's sounds through raylib's audio device: one mono stream that the device's own thread fills
/// from an <see cref="AudioMixer"/>, so the frame only hands clips over and the mix is never late on a
/// slow frame. The music is made on a worker and joins the stream when it is ready.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Samples per second of the stream; every clip of the game is made at this rate.</summary>
    public const int SampleRate = 44100;

    // About 23 ms a block: short enough that a click sounds with its frame, long enough that a busy core does not starve it.
    private const int BlockFrames = 1024;

    // The device calls back into a static function; there is one device per process.
    private static AudioMixer? _live;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly ILogSink _log;
    private AudioStream _stream;
    private Task? _music;
    private long _handOvers;
    private long _handOverBytes;
    private static long _blocks;
    private static long _mixBytes;

    private RaylibAudio(ILogSink log) => _log = log;

    /// <summary>How long the music took to make, once it is made.</summary>
    public TimeSpan? MusicMadeIn { get; private set; }

    /// <summary>
    /// What sound cost so far, for <c>--stats</c>: clips handed to the mixer and the bytes the game's thread
    /// allocated doing it, blocks the device thread mixed and the bytes it allocated mixing them.
    /// </summary>
    public string Cost()
    {
        var music = MusicMadeIn is { } made ? FormattableString.Invariant($"music made in {made.TotalMilliseconds:F0} ms on a worker") : "music not made";
        return FormattableString.Invariant(
            $"sound: {music}; {_handOvers} clips handed over with {_handOverBytes} B allocated; {Interlocked.Read(ref _blocks)} blocks mixed with {Interlocked.Read(ref _mixBytes)} B allocated");
    }

    /// <summary>Makes the effects and cues on a worker while the window opens, so the first level's scene finds them made.</summary>
    public static void MakeClipsEarly() => _ = Task.Run(() => SoundBank.Plops.Count + CueBank.All.Count);

    /// <summary>Opens the sound device; when it cannot be opened the game runs silent, and the log says so once.</summary>
    public static IAudioBackend Open(ILogSink log)
    {
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("No sound device could be opened; the game runs silent.");
            return new SilentAudio();
        }

        var audio = new RaylibAudio(log);
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        audio._stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(audio._stream))
        {
            Raylib.CloseAudioDevice();
            log.Write("The sound device gave no stream to play into; the game runs silent.");
            return new SilentAudio();
        }

        _live = audio._mixer;
        Raylib.SetAudioStreamCallback(audio._stream, &Fill);
        Raylib.PlayAudioStream(audio._stream);
        return audio;
    }

    /// <inheritdoc />
    public void PlayOnce(AudioClip clip, float volume) => HandOver(clip, volume, overMusic: false);

    /// <inheritdoc />
    public void PlayOverMusic(AudioClip clip, float volume) => HandOver(clip, volume, overMusic: true);

    /// <inheritdoc />
    public void StartMusic(Func<AudioClip> make)
    {
        if (_music is not null)
        {
            return;
        }

        _music = Task.Run(() =>
        {
            try
            {
                var start = Stopwatch.GetTimestamp();
                var loop = make();
                MusicMadeIn = Stopwatch.GetElapsedTime(start);
                _mixer.SetMusic(loop);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
            {
                _log.Write("The music could not be made; the game plays on without it: " + e.Message);
            }
        });
    }

    /// <inheritdoc />
    public void SetMusicVolume(float volume) => _mixer.MusicVolume = volume;

    /// <inheritdoc />
    public void Dispose()
    {
        _live = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    private void HandOver(AudioClip clip, float volume, bool overMusic)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _mixer.Play(clip, volume, overMusic);
        _handOverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _handOvers++;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (_live is { } mixer)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            mixer.Render(output);
            Interlocked.Add(ref _mixBytes, GC.GetAllocatedBytesForCurrentThread() - before);
            Interlocked.Increment(ref _blocks);
        }
        else
        {
            output.Clear();
        }
    }

    // Without a sound card ALSA prints a screenful of errors while the device is looked for; our one
    // log line says it better. The handler stays for the process, as ALSA keeps only one.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to quieten.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }
}
