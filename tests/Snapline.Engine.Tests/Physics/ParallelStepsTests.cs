using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Replays;

namespace Snapline.Engine.Tests.Physics;

public class ParallelStepsTests
{
    // A window run replays headless on one thread: the worker threads must not change a single bit.
    [Fact]
    public void A_crowd_falls_the_same_to_the_bit_on_worker_threads()
    {
        var serial = FallingCrowd(parallel: false);
        var parallel = FallingCrowd(parallel: true);

        Assert.Equal(serial, parallel);
    }

    private static List<ulong> FallingCrowd(bool parallel)
    {
        var host = new HeadlessHost();
        host.Platform.Physics.ParallelSteps = parallel;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.FencedFloor(host.Scene);
            for (var i = 0; i < 2 * PhysicsWorld.ParallelFromAwakeBodies; i++)
            {
                var position = new Vector3((i % 12) * 0.55f - 3f, 1f + (i / 144 * 1.3f), (i / 12 % 12) * 0.55f - 3f);
                PhysicsScenes.Stickman(host.Scene, position);
            }
        });

        var hashes = new List<ulong>();
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            hashes.Add(StateHash.Of(host.Platform));
        }

        return hashes;
    }
}
