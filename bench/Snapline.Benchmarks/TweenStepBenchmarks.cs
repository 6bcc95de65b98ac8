using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;

namespace Snapline.Benchmarks;

/// <summary>One running step of each tween the game plays; the memory diagnoser shows what a step allocates.</summary>
[MemoryDiagnoser]
public class TweenStepBenchmarks
{
    private IEnumerator _smooth = null!;
    private IEnumerator _linear = null!;
    private IEnumerator _delayed = null!;
    private IEnumerator _rotate = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(1f / 60f);
        host.Step();
        Transform Target(string name) => host.Scene.Create(name).Transform;

        // Tweens so long they never end while measured; each is past its set-up step.
        _smooth = LerpFunctions.LocalSmoothMovement(Target("smooth"), new Vector3(0, 100, 0), 1e9f);
        _linear = LerpFunctions.LocalLinearMovement(Target("linear"), new Vector3(0, 100, 0), 1e9f);
        _delayed = LerpFunctions.LinearMovementWithDelay(Target("delayed"), new Vector3(0, 4, 0), 1e9f, 0f);
        _rotate = LerpFunctions.RotateLocalEuler(Target("rotate"), new Vector3(0, 180, 0), 1e9f);
        _smooth.MoveNext();
        _linear.MoveNext();
        _delayed.MoveNext();
        _delayed.MoveNext();
        _rotate.MoveNext();
    }

    [Benchmark]
    public bool LocalSmoothMovement() => _smooth.MoveNext();

    [Benchmark]
    public bool LocalLinearMovement() => _linear.MoveNext();

    [Benchmark]
    public bool LinearMovementWithDelay() => _delayed.MoveNext();

    [Benchmark]
    public bool RotateLocalEuler() => _rotate.MoveNext();
}
