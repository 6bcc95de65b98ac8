using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Crowd;

[Collection(AllocationCountCollection.Name)]
public sealed class KeptCrowdAllocationTests
{
    private const int Crowd = 120;
    private const int PushEvery = 60;

    // Jitter's own bookkeeping grows to new highs as the crowd mixes (its island and contact sets), so its
    // step is counted apart; everything else the frame does, on the one thread that runs it, must be free.
    [Theory]
    [InlineData(CrowdDrop.Staggered)]
    [InlineData(CrowdDrop.Columns)]
    public void A_crowd_kept_running_allocates_nothing_outside_Jitter_s_step(CrowdDrop drop)
    {
        var host = new HeadlessHost(1f / 60f, seed: 3);
        GameContent.Install(host.Platform);
        host.Prefs.Set(PrefKeys.Level, 12);
        host.Platform.Scenes.LoadNow(BootScene.Name);
        host.StepUntil(() => host.Scene.Name == GameScene.Name, 5, "the level scene");
        new StressCrowd(Crowd, drop).DropWhenReady(host.Platform);
        host.Platform.Physics.ParallelSteps = false;
        host.Step(2);

        var bodies = host.Scene.FindAllWithTag(StickmanTemplate.Tag).Select(s => s.Find<RigidBody>()!).ToArray();
        Assert.Equal(Crowd, bodies.Length);
        var world = host.Platform.Physics.SimulatedBodies.First(b => b.Body is not null).Body!.World;
        var inJitter = 0L;
        var stepStart = 0L;
        world.PreStep += _ => stepStart = GC.GetAllocatedBytesForCurrentThread();
        world.PostStep += _ => inJitter += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        var random = new Random(7);

        void Frame(int frame)
        {
            if (frame % PushEvery == 0)
            {
                foreach (var body in bodies)
                {
                    body.Velocity = TowardMiddle(body.Transform.Position, random) with { Y = body.Velocity.Y };
                }
            }

            host.Step();
        }

        // Long enough for every path of the frame to have run and its pools to have grown.
        for (var frame = 0; frame < 900; frame++)
        {
            Frame(frame);
        }

        inJitter = 0;
        var frames = FrameAllocations.Measure(600, Frame, () => inJitter);
        var awake = host.Platform.Physics.SimulatedBodies.Count(b => b.Body is { IsActive: true });
        Assert.True(awake >= Crowd, $"the crowd fell asleep ({awake} bodies awake)");
        Assert.All(bodies, b => Assert.True(b.SceneObject.ActiveInScene, "a stickman left the level"));
        frames.AssertNothingSteady("of a kept crowd, outside Jitter's step,");
        host.Platform.Shutdown();
    }

    // Toward a point near the level's middle at 1–4 m/s: the crowd keeps running clear of the death walls.
    private static Vector3 TowardMiddle(Vector3 position, Random random)
    {
        var target = new Vector3((random.NextSingle() * 4f) - 2f, 0f, (random.NextSingle() * 4f) - 2f);
        var away = target - position with { Y = 0f };
        var speed = 1f + (3f * random.NextSingle());
        return away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * speed : Vector3.UnitX * speed;
    }
}
