using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Replays;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Physics;

public class ParallelStepsTests
{
    // A window run replays headless on one thread: the worker threads must not change a single bit, nor
    // the order in which press targets (tested on the workers too) report what they caught. The game's
    // crowd hangs under one turned parent, whose frame the write-back on workers works out per share.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_crowd_falls_the_same_to_the_bit_on_worker_threads(bool pressTargets, bool underParent)
    {
        var (serialHashes, serialHits) = FallingCrowd(parallel: false, pressTargets, underParent);
        var (parallelHashes, parallelHits) = FallingCrowd(parallel: true, pressTargets, underParent);

        Assert.Equal(serialHashes, parallelHashes);
        Assert.Equal(serialHits, parallelHits);
        if (pressTargets)
        {
            // Every target caught someone, and some more than one in a step, so the order had something to keep.
            Assert.All(serialHits.GroupBy(h => h.Target), g => Assert.True(g.Count() > 1, $"{g.Key} caught {g.Count()}"));
            Assert.Contains(serialHits.GroupBy(h => (h.Target, h.Frame)), g => g.Count() > 1);
        }
    }

    private static (List<ulong> Hashes, List<(string Target, string Other, long Frame)> Hits) FallingCrowd(bool parallel, bool pressTargets, bool underParent)
    {
        var host = new HeadlessHost();
        host.Platform.Physics.ParallelSteps = parallel;
        var targets = new List<SceneObject>();
        host.Scene.Batch(() =>
        {
            PhysicsScenes.FencedFloor(host.Scene);
            var crowd = host.Scene.Create("Crowd");
            crowd.Transform.Position = new Vector3(0.3f, 0.1f, -0.2f);
            crowd.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
            for (var i = 0; i < 2 * PhysicsWorld.ParallelFromAwakeBodies; i++)
            {
                var position = new Vector3((i % 12) * 0.55f - 3f, 1f + (i / 144 * 1.3f), (i / 12 % 12) * 0.55f - 3f);
                var stickman = PhysicsScenes.Stickman(host.Scene, position);
                stickman.Name = $"Stickman {i}";
                if (underParent)
                {
                    // Some tumble, so the write-back turns them too.
                    stickman.Transform.SetParent(crowd.Transform);
                    stickman.Find<RigidBody>()!.FreezeRotation = i % 3 != 0;
                }
            }

            if (pressTargets)
            {
                // Big spheres the crowd falls through: standing alone, and one on a body that falls with it.
                for (var i = 0; i < 5; i++)
                {
                    targets.Add(PressTarget(host.Scene, $"Target {i}", new Vector3((i * 1.4f) - 2.8f, 0.8f, (i % 2 * 2f) - 1f), radius: 0.9f, dynamic: i == 4));
                }
            }
        });

        var hashes = new List<ulong>();
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            hashes.Add(StateHash.Of(host.Platform));
        }

        var hits = targets.SelectMany(t => t.Find<CollisionRecorder>()!.Hits.Select(h => (t.Name, h.Other.Name, h.Frame))).ToList();
        return (hashes, hits);
    }

    private static SceneObject PressTarget(Scene scene, string name, Vector3 position, float radius, bool dynamic)
    {
        var target = scene.Create(name);
        target.Transform.Position = position;
        if (dynamic)
        {
            target.Attach<RigidBody>();
            target.Attach<SphereCollider>().Radius = 0.3f;
        }

        var sphere = target.Attach<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsPressTarget = true;
        target.Attach<CollisionRecorder>();
        return target;
    }
}
