using BenchmarkDotNet.Attributes;
using Snapline.Engine.Audio;
using Snapline.Game.Content.Sounds;

namespace Snapline.Benchmarks;

/// <summary>
/// The mixer while the game plays: one device block (1024 frames, about 23 ms) with the music and twenty
/// effects sounding, and a frame's hand-over of a click followed by a block. The memory diagnoser shows
/// what each allocates.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Invocations)]
public class MixerBenchmarks
{
    private const int Block = 1024;

    // Fewer blocks an iteration than the long effect lasts, so twenty keep sounding in every one.
    private const int Invocations = 2000;

    private readonly float[] _output = new float[Block];
    private AudioMixer _mixer = null!;
    private AudioClip _music = null!;
    private AudioClip _long = null!;

    [GlobalSetup]
    public void Setup()
    {
        _music = MusicLoop.Make();
        _long = new AudioClip("long", new float[(Invocations + 10) * Block], SoundBank.SampleRate);
    }

    [IterationSetup]
    public void Rearm()
    {
        _mixer = new AudioMixer(SoundBank.SampleRate);
        _mixer.SetMusic(_music);
        _mixer.MusicVolume = 0.6f;
        for (var i = 0; i < 20; i++)
        {
            _mixer.Play(_long, 0.8f);
        }

        _mixer.Render(_output);
    }

    [Benchmark]
    public float RenderBlock()
    {
        _mixer.Render(_output);
        return _output[^1];
    }

    [Benchmark]
    public float PlayClickThenRender()
    {
        _mixer.Play(SoundBank.Clack, 0.8f);
        _mixer.Render(_output);
        return _output[^1];
    }
}
