/*
 * Plays small built levels in a headless host and checks what a lift does between the start of the
 * run and the release of its stickmen. The tests build a level, call StartSpawnProccess on the
 * manager, step the host, then read the outcome from the manager's animator list, the recorded
 * sounds and the haptic count. Order matters: a released stickman stands exactly on its spawn
 * point only until physics moves it, so release checks must run in the release frame.
 */
using System.Numerics;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Crowd;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Crowd;

public sealed class SpawnPointTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Three_lifts_release_one_after_another_with_their_animation_sped_up_by_their_delay()
    {
        var level = new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f));
        for (var i = 0; i < 3; i++)
        {
            level.Lift("Lift" + i, new Vector3(-3f + (3f * i), 0f, -2f), 2);
        }

        var play = GameTestHost.Play(level);
        var lifts = Enumerable.Range(0, 3).Select(i => play.Get<SpawnPoint>("Lift" + i)).ToArray();
        var start = play.Time;
        play.Manager.StartSpawnProccess(false);

        // Speed is one over the delay, so a quicker lift plays its rise faster: delays of 0.5, 0.8
        // and 1.1 s give 2, 1.25 and about 0.91.
        Assert.Equal([2f, 1.25f, 1f / 1.1f], lifts.Select(l => l._liftBlend!.Speed));
        Assert.All(lifts, l => Assert.True(l._liftBlend!.Enabled));

        var released = new double[3];
        var counts = new int[3];
        while (play.Time < start + 1.5f)
        {
            play.Host.Step();
            for (var i = 0; i < 3; i++)
            {
                // Looking after every single step catches the release frame. The stored count only
                // rises, so stickmen moving off the spawn point afterwards don't disturb it or the
                // recorded time.
                var now = ReleasedFrom(play, lifts[i]);
                if (now > counts[i])
                {
                    released[i] = play.Time;
                    counts[i] = now;
                }
            }
        }

        float[] delays = [0.5f, 0.8f, 1.1f];
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(2, counts[i]);
            // A release falls on the first frame at or past its delay, so lift 1 may land between
            // 0.8 and about 0.817 s; 1e-4 absorbs rounding.
            Assert.InRange(released[i] - start, delays[i] - 1e-4f, delays[i] + Frame + 1e-4f);
        }

        // Sound and tap come once per lift, not per stickman: six stickmen leave here, yet three
        // plops are expected.
        Assert.Equal(3, play.Host.Audio.Played.Count(p => p.Clip.Name.StartsWith("plop", StringComparison.Ordinal)));
        Assert.Equal(3, play.Host.Haptics.LightImpacts);
    }

    [Fact]
    public void Lift_with_no_stickmen_still_rises_plops_and_sinks()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)).Lift("Lift", new Vector3(0f, 0f, -2f), 0));
        var lift = play.Get<SpawnPoint>("Lift");
        Assert.Equal(-4f, lift.Transform.Position.Y, 4);

        play.Manager.StartSpawnProccess(false);
        // Just past the 0.5 s delay of a first lift, so it is caught at the top; by 1.65 s in all
        // it must be back down at -4.
        play.Host.StepSeconds(0.55f);
        Assert.Equal(0f, lift.Transform.Position.Y, 4);
        Assert.Single(play.Host.Audio.Played);
        Assert.Equal(1, play.Host.Haptics.LightImpacts);

        play.Host.StepSeconds(1.1f);
        Assert.Equal(-4f, lift.Transform.Position.Y, 4);
        Assert.Empty(play.Manager._stickmanAnimatorsList);
    }

    [Fact]
    public void Five_lifts_of_eight_register_40_animators_in_release_order_from_the_prewarmed_pool()
    {
        var level = new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f));
        string[] colours = ["red", "blue", "green", "yellow", "purple"];
        for (var i = 0; i < 5; i++)
        {
            level.Lift("Lift" + i, new Vector3(-4f + (2f * i), 0f, -2f), 8, colours[i]);
        }

        var play = GameTestHost.Play(level);
        var pool = play.Platform.Pool;
        // Five lifts of eight need 40 copies, made before the start; the same count after the
        // release shows that none was made on the way.
        Assert.Equal(40, pool.CopiesMade);
        var lifts = Enumerable.Range(0, 5).Select(i => play.Get<SpawnPoint>("Lift" + i)).ToArray();
        var list = play.Manager._stickmanAnimatorsList;

        play.Manager.StartSpawnProccess(false);
        var seen = 0;
        // The condition runs between frames and seen keeps its place across calls, so each
        // animator is checked once, in the frame it appears.
        play.Host.StepUntil(
            () =>
            {
                // Checked in the frame of the release, before physics has had a step on them.
                for (; seen < list.Count; seen++)
                {
                    // Release order maps list positions to lifts in blocks of eight: position 17
                    // belongs to lift 2.
                    var lift = lifts[seen / 8];
                    var stickman = list[seen].SceneObject;
                    Assert.Equal(lift._spawnPoint!.Position, stickman.Transform.Position);
                    Assert.Same(lift._colorMaterial, stickman.FindInChildren<SkinnedMeshRenderer>()!.Material);
                    var velocity = stickman.Find<RigidBody>()!.Velocity;
                    Assert.InRange(velocity.X, -5f, 5f);
                    Assert.InRange(velocity.Z, -5f, 5f);
                    Assert.Equal(0f, velocity.Y);
                }

                return list.Count >= 40;
            },
            200,
            "all five lifts to release");

        Assert.Equal(40, list.Count);
        Assert.Equal(40, list.Distinct().Count());
        Assert.Equal(40, pool.CopiesMade);
        Assert.True(list.Select(a => a.SceneObject.Find<RigidBody>()!.Velocity).Distinct().Count() > 30, "each stickman draws its own push");
    }

    [Fact]
    public void Released_stickman_grows_in_and_runs()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)).Lift("Lift", new Vector3(0f, 0f, -2f), 3));
        play.Manager.StartSpawnProccess(false);
        play.Host.StepUntil(() => play.Manager._stickmanAnimatorsList.Count == 3, 60, "the release");
        var stickman = play.Manager._stickmanAnimatorsList[0];
        Assert.True(stickman.SceneObject.Transform.LocalScale.X < 0.5f);

        play.Host.StepSeconds(0.25f);

        Assert.Equal(Vector3.One, stickman.SceneObject.Transform.LocalScale);
        Assert.Equal("Run", stickman.CurrentState);
        Assert.Equal(StickmanTemplate.Tag, stickman.SceneObject.Tag);
        Assert.True(stickman.SceneObject.ActiveInScene);
    }

    /// <summary>
    /// Eight stickmen leave in one release, so a switch that is on gives one sound or one tap, and
    /// the list fills either way.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Release_plops_and_taps_only_by_the_switches(bool sound, bool vibrate)
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)).Lift("Lift", new Vector3(0f, 0f, -2f), 8), sound: sound, vibrate: vibrate);
        play.Manager.StartSpawnProccess(false);
        play.Host.StepSeconds(0.6f);

        Assert.Equal(8, play.Manager._stickmanAnimatorsList.Count);
        Assert.Equal(sound ? 1 : 0, play.Host.Audio.Played.Count);
        Assert.Equal(vibrate ? 1 : 0, play.Host.Haptics.LightImpacts);
    }

    [Fact]
    public void Lift_animation_runs_only_once_the_run_starts()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)).Lift("Lift", new Vector3(0f, 0f, -2f), 1));
        var lift = play.Get<SpawnPoint>("Lift");
        var ring = lift.SceneObject.Find("Ring")!.Transform;
        var idle = ring.LocalScale;
        play.Host.Step(20);
        Assert.Equal(idle, ring.LocalScale);

        play.Manager.StartSpawnProccess(false);
        // A set of scales tells motion from rest: 20 frames may repeat some sizes on the way up
        // and down, so more than 10 distinct ones suffice.
        var seen = new HashSet<Vector3>();
        for (var i = 0; i < 20; i++)
        {
            play.Host.Step();
            seen.Add(ring.LocalScale);
        }

        Assert.True(seen.Count > 10, "the ring pulses while the lift works");
    }

    /// <summary>
    /// Compares positions exactly, so a stickman stops counting once it moves.
    /// </summary>
    private static int ReleasedFrom(GameTestHost play, SpawnPoint lift)
        => play.Manager._stickmanAnimatorsList.Count(a => a.SceneObject.Transform.Position == lift._spawnPoint!.Position);
}
