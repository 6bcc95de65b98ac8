using BenchmarkDotNet.Attributes;
using Snapline.Engine.Audio;
using Snapline.Game.Content.Sounds;

namespace Snapline.Benchmarks;

/// <summary>What making the game's sounds costs: the music loop (made on a worker after the first frame) and the cues.</summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    [Benchmark]
    public AudioClip MusicLoop() => Game.Content.Sounds.MusicLoop.Make();

    [Benchmark]
    public IReadOnlyList<AudioClip> Cues() => CueBank.Make();
}
