using System.Globalization;
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Tests.Physics;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// 1,024 unit boxes in 8 × 8 stacks of 16 on a floor, left to settle for 600 frames beside bare
/// Jitter2 worlds of the same bodies: no capsule in sight, so this is the engine layer's own cost
/// around Jitter's step.
/// </summary>
internal static class BoxStacks
{
    private const int Side = 8;
    private const int Height = 16;
    private const int Frames = 600;

    public static void Measure(bool parallel)
    {
        var host = new HeadlessHost(CrowdComparison.FrameSeconds, seed: 3);
        host.Platform.Physics.ParallelSteps = parallel;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            for (var i = 0; i < Side * Side * Height; i++)
            {
                var stack = i / Height;
                var position = new Vector3((stack % Side * 2f) - Side, 0.5f + (i % Height), (stack / Side * 2f) - Side);
                PhysicsScenes.Box(host.Scene, "Box", position, Vector3.One, MotionType.Dynamic);
            }
        });

        // The first frame builds the bodies; the copy is made from them.
        host.Step();
        using var fair = new BareWorld(host.Platform, parallel, fair: true);
        using var plain = new BareWorld(host.Platform, parallel, fair: false);
        var sample = new CrowdComparison.Sample();
        for (var frame = 0; frame < Frames; frame++)
        {
            CrowdComparison.Interleave(host, fair, plain, sample, null);
        }

        sample.Print($"{Side * Side * Height} boxes, stacks");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  whole run: game {sample.Game.Sum():F0} ms, fair {sample.Fair.Sum():F0} ms, plain {sample.Plain.Sum():F0} ms, game/fair {sample.Game.Sum() / sample.Fair.Sum():F2}x"));
        host.Platform.Shutdown();
    }
}
