/*
 * Checks which `Keeper` a static `Instance` finds as scenes change, as several platforms share a
 * thread, and as work moves to other threads. Loading the "with" scene creates a `Keeper`, which
 * stores itself through `SingletonSlots` in `OnCreate`; reading `Instance` then looks it up for
 * the platform that is current. The tests differ in what makes a platform current: creating a
 * host, stepping it, running a frame, disposing another host, or the flow of the execution
 * context.
 */
using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Scenes;

public class SingletonSlotsTests
{
    [Fact]
    public void A_singleton_outlives_a_scene_load_until_the_next_scene_stores_its_own()
    {
        using var host = HostWithScenes();
        host.Platform.Scenes.LoadNow("with");
        var first = Keeper.Instance;
        Assert.NotNull(first);

        // `Load`, unlike `LoadNow` above, is followed by a step before anything is checked, so the
        // change of scene has happened by then.
        host.Platform.Scenes.Load("without");
        host.Step();
        // "without" makes no `Keeper`, so nothing replaces the stored one: the same instance is
        // still found although its scene object no longer exists.
        Assert.Same(first, Keeper.Instance);
        Assert.False(first.SceneObject.Exists);

        host.Platform.Scenes.Load("with");
        host.Step();
        Assert.NotSame(first, Keeper.Instance);
        Assert.True(Keeper.Instance!.IsLive);
    }

    [Fact]
    public void Two_platforms_on_one_thread_each_find_their_own()
    {
        using var a = HostWithScenes();
        a.Platform.Scenes.LoadNow("with");
        // Creating the second host and loading its scene leaves that platform current, so
        // `Instance` now answers for `b`.
        using var b = HostWithScenes();
        b.Platform.Scenes.LoadNow("with");
        Assert.Same(b.Platform, Keeper.Instance!.Platform);

        // After a headless step its platform stays current, which is what lets the test switch
        // back and forth.
        a.Step();
        Assert.Same(a.Platform, Keeper.Instance!.Platform);

        b.Step();
        Assert.Same(b.Platform, Keeper.Instance!.Platform);

        // Disposing the current platform must make the other current again. The `using` disposes
        // `b` once more at the end, so a second `Dispose` has to be harmless.
        b.Dispose();
        Assert.Same(a.Platform, Platform.Current);
        Assert.Same(a.Platform, Keeper.Instance!.Platform);
    }

    [Fact]
    public void A_platform_run_inside_another_platforms_frame_hands_the_frame_back()
    {
        using var outer = HostWithScenes();
        outer.Platform.Scenes.LoadNow("with");
        // Filled from inside the outer frame: first while the inner platform is alive, then just
        // after it is disposed.
        var seen = new List<Platform?>();
        outer.Scene.Create("trial").Attach<RunsInner>().During = () =>
        {
            // What a level trial does: a game of its own, played to an end between two of the outer frame's calls.
            using (var inner = HostWithScenes())
            {
                inner.Platform.Scenes.LoadNow("with");
                inner.Step(3);
                seen.Add(Keeper.Instance?.Platform);
            }

            seen.Add(Keeper.Instance?.Platform);
        };

        outer.Step();

        // Two entries show that the callback ran to its end, so a frame that skipped it cannot
        // pass.
        Assert.Equal(2, seen.Count);
        Assert.NotSame(outer.Platform, seen[0]);
        Assert.Same(outer.Platform, seen[1]);
        Assert.Same(outer.Platform, Keeper.Instance!.Platform);
    }

    [Fact]
    public void A_frame_run_while_another_platform_is_current_finds_its_own_and_leaves_the_other_current()
    {
        using var a = HostWithScenes();
        a.Platform.Scenes.LoadNow("with");
        var seen = new List<Platform?>();
        a.Scene.Create("looks").Attach<RunsInner>().During = () => seen.Add(Keeper.Instance?.Platform);
        // Made after `a`, so `b` is the current platform when `a` runs its frame below.
        using var b = HostWithScenes();
        b.Platform.Scenes.LoadNow("with");

        // What a window host does: it runs the platform's frames itself, not through a headless host's steps.
        a.Platform.RunFrame(a.FrameSeconds);

        // During the frame the lookup found `a`; afterwards `b` is current again. A headless step,
        // by contrast, leaves its own platform current.
        Assert.Equal([a.Platform], seen);
        Assert.Same(b.Platform, Platform.Current);
    }

    [Fact]
    public async Task Work_started_from_a_platforms_context_finds_that_platform()
    {
        using var host = HostWithScenes();
        host.Platform.Scenes.LoadNow("with");

        // `Task.Run` carries the caller's execution context to the pool thread, and the current
        // platform comes along with it.
        var fromTask = await Task.Run(() => Keeper.Instance?.Platform);

        Assert.Same(host.Platform, fromTask);
        Assert.Same(host.Platform, Keeper.Instance!.Platform);
    }

    [Fact]
    public async Task A_context_that_made_no_platform_finds_none()
    {
        using var host = HostWithScenes();
        host.Platform.Scenes.LoadNow("with");

        // A thread started without the context's flow, as another test runner thread would be.
        var elsewhere = await RunUnflowed(() => Keeper.Instance);

        Assert.Null(elsewhere);
    }

    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        host.Platform.Scenes.Register("with", scene => scene.Create("keeper").Attach<Keeper>());
        host.Platform.Scenes.Register("without", scene => scene.Create("empty"));
        return host;
    }

    /// <summary>
    /// The task has to be started while flow is suppressed, but is returned without being awaited
    /// here: the suppression must be undone on the thread that set it, and an await inside the
    /// `using` could resume on another.
    /// </summary>
    private static Task<T> RunUnflowed<T>(Func<T> work)
    {
        using (ExecutionContext.SuppressFlow())
        {
            return Task.Run(work);
        }
    }

    private sealed class Keeper : Behaviour
    {
        public static Keeper? Instance
        {
            get => SingletonSlots.Current<Keeper>();
            private set => SingletonSlots.Store(value);
        }

        /// <summary>
        /// Storing happens on creation, so a later scene's `Keeper` takes the place of the earlier
        /// one.
        /// </summary>
        protected internal override void OnCreate() => Instance = this;
    }

    private sealed class RunsInner : Behaviour
    {
        public Action? During { get; set; }

        /// <summary>
        /// Clears the callback after running it, so later frames do nothing.
        /// </summary>
        protected internal override void OnUpdate()
        {
            During?.Invoke();
            During = null;
        }
    }
}
