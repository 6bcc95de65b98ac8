using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Tests.Physics;

namespace Snapline.Benchmarks;

/// <summary>
/// One 1/60 s frame of 300 stickman capsules on a fenced floor: all of them pushed about (every body
/// awake and in contact), and all of them at rest (asleep).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Count = 300;
    private const float FloorSize = 16f;

    private HeadlessHost _host = null!;
    private readonly List<RigidBody> _bodies = [];

    [GlobalSetup(Target = nameof(MovingCrowdFrame))]
    public void SetUpMoving()
    {
        Build();
        _host.StepSeconds(0.5f);
    }

    [GlobalSetup(Target = nameof(RestingCrowdFrame))]
    public void SetUpResting()
    {
        Build();
        _host.StepSeconds(6f);
    }

    /// <summary>Every capsule gets a fresh sideways push, then one frame runs.</summary>
    [Benchmark]
    public void MovingCrowdFrame()
    {
        var random = _host.Platform.Random;
        foreach (var body in _bodies)
        {
            body.Velocity = new Vector3(5f * random.Range(-1f, 1f), body.Velocity.Y, 5f * random.Range(-1f, 1f));
        }

        _host.Step();
    }

    /// <summary>One frame over a crowd that has come to rest.</summary>
    [Benchmark]
    public void RestingCrowdFrame() => _host.Step();

    private void Build()
    {
        _host = new HeadlessHost(seed: 5);
        _bodies.Clear();
        var scene = _host.Scene;
        scene.Batch(() =>
        {
            PhysicsScenes.FencedFloor(scene, FloorSize);
            for (var i = 0; i < Count; i++)
            {
                var x = -6.65f + ((i % 20) * 0.7f);
                var z = -5.25f + ((i / 20) * 0.7f);
                var stickman = PhysicsScenes.Stickman(scene, new Vector3(x, 0.55f, z));
                _bodies.Add(stickman.Find<RigidBody>()!);
            }
        });

        if (_host.Scene.FindAllWithTag("Stickman").Length != Count)
        {
            throw new InvalidOperationException("The crowd was not built.");
        }

    }
}
