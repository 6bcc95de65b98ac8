/*
 * Pins down the order in which the frame loop calls behaviour hooks, physics, delayed calls, tasks
 * and scene loads, and also covers tag search and random draws. The loop tests build a scene on a
 * HeadlessHost, mostly with 0.1 s frames, and advance it by hand with Step, so game time moves
 * only when a test says so. Probe behaviours write each hook call to a journal list shared by the
 * test's objects, and the assertions compare that list entry by entry.
 */
using System.Collections;
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;

namespace Snapline.Engine.Tests.Loop;

public class FrameLoopTests
{
    [Fact]
    public void Hooks_run_in_frame_order_and_creation_order_can_be_moved_earlier()
    {
        var host = new HeadlessHost(0.1f);
        var journal = new List<string>();
        // OnCreate is held back until the batch callback has returned. That is why a Journal
        // assigned after Attach still receives the "create" entry, and why EarlyProbe can come
        // before Probe although it is attached second.
        host.Scene.Batch(() =>
        {
            host.Scene.Create("a").Attach<Probe>().Journal = journal;
            host.Scene.Create("b").Attach<EarlyProbe>().Journal = journal;
        });

        host.Step(2);

        Assert.Equal(
            ["create EarlyProbe", "create Probe", "start EarlyProbe", "start Probe", "update EarlyProbe", "update Probe", "update EarlyProbe", "update Probe"],
            journal);
    }

    [Fact]
    public void A_behaviour_starts_once_its_object_is_active_and_a_destroyed_one_is_called_no_more()
    {
        var host = new HeadlessHost(0.1f);
        var journal = new List<string>();
        SceneObject late = null!;
        SceneObject gone = null!;
        SceneObject never = null!;
        host.Scene.Batch(() =>
        {
            // Created first but inactive, so the first frame passes it by. Once activated it
            // starts in the next frame and from then on updates after "early", which started
            // before it.
            late = host.Scene.Create("late");
            late.Active = false;
            late.Attach<NamedProbe>().Journal = journal;
            host.Scene.Create("early").Attach<NamedProbe>().Journal = journal;
            gone = host.Scene.Create("gone");
            gone.Attach<NamedProbe>().Journal = journal;
            never = host.Scene.Create("never");
            never.Active = false;
            never.Attach<NamedProbe>().Journal = journal;
        });

        host.Step();
        // Destroyed between frames: "gone" has already started and gets no second update, while
        // "never" was not active in any frame and so leaves no entry at all.
        gone.Destroy();
        never.Destroy();
        late.Active = true;
        host.Step(2);

        Assert.Equal(
            ["start early", "start gone", "update early", "update gone", "start late", "update early", "update late", "update early", "update late"],
            journal);
    }

    [Fact]
    public void One_frame_runs_press_physics_first_frame_every_frame_delayed_calls_tasks_then_the_scene_load()
    {
        var host = new HeadlessHost(0.1f);
        var journal = new List<string>();
        host.Platform.Scenes.Register("Next", s => s.Create("fresh").Attach<StageProbe>().Journal = journal);
        StageProbe target = null!;
        SceneObject ball = null!;
        host.Scene.Batch(() =>
        {
            // The press needs a camera to turn the world origin into a screen point, and the unit
            // box at the origin is what that point hits.
            var camera = host.Scene.Create("Camera");
            camera.Transform.Position = new Vector3(0, 0, 10);
            camera.Attach<Camera>();
            var box = host.Scene.Create("Target");
            box.Attach<BoxCollider>().Size = Vector3.One;
            target = box.Attach<StageProbe>();
            target.Journal = journal;
            ball = host.Scene.Create("Ball");
            // Far above the box and without gravity, so the first frame sees no contact and the
            // collision can only begin in the measured frame.
            ball.Transform.Position = new Vector3(0, 20, 0);
            ball.Attach<RigidBody>().UseGravity = false;
            ball.Attach<SphereCollider>().Radius = 0.5f;
        });
        // Uses up the target's own create and start, so that after the journal is cleared the one
        // "first frame" entry must come from Late.
        host.Step();
        host.Scene.Create("Late").Attach<StageProbe>().Journal = journal;
        journal.Clear();

        // Everything below lands in the same next frame.
        host.PointerDown(host.ScreenPointOf(Vector3.Zero));
        // Puts the ball's centre on the box's +x face (half of size 1), so the two overlap in the
        // coming physics step.
        ball.Transform.Position = new Vector3(0.5f, 0, 0);
        target.CallLater(() => journal.Add("delayed call"), 0.05f, "Due");
        // The task runs to its first yield right here and resumes in the next frame. Its Load only
        // asks for the scene, so "create" from the new scene comes last.
        target.StartTask(NextFrame(journal, () => host.Platform.Scenes.Load("Next")));
        host.Step();

        // "every frame" appears twice because both the target and Late update.
        Assert.Equal(["press", "collision", "first frame", "every frame", "every frame", "delayed call", "task", "create"], journal);
        Assert.Equal("Next", host.Scene.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tasks_step_at_once_then_per_frame_wait_in_game_seconds_and_end_with_their_object(bool destroyed)
    {
        var host = new HeadlessHost(0.1f);
        Probe? owner = null;
        host.Scene.Batch(() => owner = host.Scene.Create("a").Attach<Probe>());
        host.Step();
        var steps = new List<double>();

        owner!.StartTask(Steps(host, steps));
        owner.CallLater(owner.Ring, 0.2f);
        // StartTask has already run the task up to its first yield, before any frame is stepped.
        Assert.Single(steps);
        if (destroyed)
        {
            owner.SceneObject.Destroy();
        }

        host.Step(); // next frame
        host.Step(4); // waits 0.35 s: resumes at the 4th frame after
        host.Step(5);

        // A destroyed owner leaves only the immediate first step and its pending Ring is dropped;
        // otherwise all three steps and the one ring happen within these ten frames.
        Assert.Equal(destroyed ? 1 : 3, steps.Count);
        Assert.Equal(destroyed ? 0 : 1, owner.Rings);
        Assert.Equal(0, host.Platform.Tasks.Count);
        Assert.Equal(!destroyed, owner.SceneObject.Exists);
        if (!destroyed)
        {
            // Waits end on a frame boundary: 0.35 s is not over after three frames (0.3 s), so the
            // task resumes at the fourth, 0.4 s later.
            Assert.Equal(steps[1] + 0.4f, steps[2], 3);
        }
    }

    [Fact]
    public void Delayed_calls_keep_their_name_and_run_once_when_due()
    {
        var host = new HeadlessHost(0.1f);
        Probe? owner = null;
        host.Scene.Batch(() => owner = host.Scene.Create("a").Attach<Probe>());
        // No name is passed, so the call goes by its method's name, "Ring". Due at 0.25 s, it is
        // still pending after two frames (0.2 s) and runs in the third (0.3 s).
        owner!.CallLater(owner.Ring, 0.25f);

        Assert.True(owner.IsCallPending("Ring"));
        Assert.Equal("Ring", Assert.Single(host.Platform.DelayedCalls.Pending).Name);
        host.Step(2);
        Assert.Equal(0, owner.Rings);
        host.Step();
        Assert.Equal(1, owner.Rings);
        host.Step(5);
        Assert.Equal(1, owner.Rings);
        Assert.False(owner.IsCallPending("Ring"));
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var host = new HeadlessHost(0.1f);
        host.Platform.Scenes.Register("One", s => s.Create("Keeper").Tag = "Keep");
        host.Platform.Scenes.Register("Two", s => s.Create("Fresh"));
        host.Platform.Scenes.LoadNow("One");
        var keeper = host.Scene.FindWithTag("Keep")!;
        var old = host.Scene.Create("Old");
        host.Platform.Scenes.MarkSurvivesLoad(keeper);

        // Unlike LoadNow above, which swaps the scene before it returns, Load leaves "One" in
        // place until the next Step ends.
        host.Platform.Scenes.Load("Two");
        Assert.Equal("One", host.Scene.Name);
        host.Step();

        Assert.Equal("Two", host.Scene.Name);
        Assert.True(keeper.Exists);
        Assert.False(old.Exists);
        // The survivor is a root of the new scene and stands ahead of what that scene created.
        Assert.Equal(["Keeper", "Fresh"], host.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Tag_search_returns_active_objects_in_scene_order()
    {
        var host = new HeadlessHost();
        var a = host.Scene.Create("a");
        a.Tag = "Door";
        var hidden = host.Scene.Create("hidden");
        var child = host.Scene.Create("child", hidden.Transform);
        child.Tag = "Door";
        var b = host.Scene.Create("b", a.Transform);
        b.Tag = "Door";
        // The child's own Active flag is untouched; the search leaves it out because its parent is
        // inactive.
        hidden.Active = false;

        Assert.Equal([a, b], host.Scene.FindAllWithTag("Door"));
    }

    [Theory]
    [InlineData(4f, 8f)]
    [InlineData(-1f, 1f)]
    public void Real_draws_stay_in_the_closed_range(float min, float max)
    {
        var random = new Randomness.RandomSource(7);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(min, max), min, max);
        }

        // An empty-width range is valid and gives its only value.
        Assert.Equal(min, new Randomness.RandomSource(0).Range(min, min));
    }

    [Fact]
    public void Integer_draws_exclude_the_upper_bound_and_reach_every_value()
    {
        var random = new Randomness.RandomSource(3);
        // The range holds 240 values, 60 to 299. With 2000 draws each is expected about eight
        // times, so a missing value points to a range that is cut short.
        var seen = Enumerable.Range(0, 2000).Select(_ => random.Range(60, 300)).ToHashSet();
        Assert.Equal(240, seen.Count);
        Assert.DoesNotContain(300, seen);
    }

    private static IEnumerator Steps(HeadlessHost host, List<double> steps)
    {
        steps.Add(host.Platform.Clock.Time);
        yield return null;
        steps.Add(host.Platform.Clock.Time);
        yield return new Wait(0.35f);
        steps.Add(host.Platform.Clock.Time);
    }

    /// <summary>
    /// Nothing happens before the yield, so both the entry and the callback belong to the frame
    /// after StartTask.
    /// </summary>
    private static IEnumerator NextFrame(List<string> journal, Action then)
    {
        yield return null;
        journal.Add("task");
        then();
    }

    private sealed class StageProbe : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnCreate() => Journal.Add("create");

        protected internal override void OnPointerPress() => Journal.Add("press");

        protected internal override void OnCollisionBegin(SceneObject other) => Journal.Add("collision");

        protected internal override void OnStart() => Journal.Add("first frame");

        protected internal override void OnUpdate() => Journal.Add("every frame");
    }

    private class Probe : Behaviour
    {
        /// <summary>
        /// Starts as an empty list so that hooks also work in tests that assign no journal.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public int Rings { get; private set; }

        public void Ring() => Rings++;

        /// <summary>
        /// GetType gives the runtime type, so the hooks EarlyProbe inherits write its own name.
        /// </summary>
        protected internal override void OnCreate() => Journal.Add("create " + GetType().Name);

        protected internal override void OnStart() => Journal.Add("start " + GetType().Name);

        protected internal override void OnUpdate() => Journal.Add("update " + GetType().Name);
    }

    private sealed class NamedProbe : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnStart() => Journal.Add("start " + SceneObject.Name);

        protected internal override void OnUpdate() => Journal.Add("update " + SceneObject.Name);
    }

    private sealed class EarlyProbe : Probe
    {
        /// <summary>
        /// Lower values are created first; Probe keeps the inherited order, which the first test
        /// shows to be later than -1.
        /// </summary>
        protected internal override int CreationOrder => -1;
    }
}
