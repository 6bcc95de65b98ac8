using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snapline.Engine.Audio;
using Snapline.Engine.Logging;

namespace Snapline.Desktop.Audio;

/// <summary>
/// One-shot sounds through raylib's audio device. Each clip becomes a raylib sound once, with a few
/// aliases sharing its samples, so the same clip can sound several times over itself.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> _voices = [];

    private RaylibAudio()
    {
    }

    /// <summary>Opens the sound device; when it cannot be opened the game runs silent, and the log says so once.</summary>
    public static IAudioBackend Open(ILogSink log)
    {
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudio();
        }

        log.Write("No sound device could be opened; the game runs silent.");
        return new SilentAudio();
    }

    /// <inheritdoc />
    public void PlayOnce(AudioClip clip, float volume)
    {
        if (clip.Samples.Count == 0)
        {
            return;
        }

        if (!_voices.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _voices.Add(clip, voices);
        }

        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var voices in _voices.Values)
        {
            for (var i = 1; i < voices.Sounds.Length; i++)
            {
                Raylib.UnloadSoundAlias(voices.Sounds[i]);
            }

            Raylib.UnloadSound(voices.Sounds[0]);
        }

        _voices.Clear();
        Raylib.CloseAudioDevice();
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

    private static Voices Load(AudioClip clip)
    {
        var count = clip.Samples.Count;
        var data = (short*)Raylib.MemAlloc((uint)(count * sizeof(short)));
        for (var i = 0; i < count; i++)
        {
            data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        var wave = new Wave { SampleCount = (uint)count, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        for (var i = 1; i < sounds.Length; i++)
        {
            sounds[i] = Raylib.LoadSoundAlias(sounds[0]);
        }

        return new Voices(sounds);
    }

    private sealed class Voices(Sound[] sounds)
    {
        private int _next;

        public Sound[] Sounds { get; } = sounds;

        // A free voice if there is one, else the one that started longest ago.
        public Sound Next()
        {
            for (var i = 0; i < Sounds.Length; i++)
            {
                var index = (_next + i) % Sounds.Length;
                if (!Raylib.IsSoundPlaying(Sounds[index]))
                {
                    _next = (index + 1) % Sounds.Length;
                    return Sounds[index];
                }
            }

            var oldest = Sounds[_next];
            _next = (_next + 1) % Sounds.Length;
            return oldest;
        }
    }
}
