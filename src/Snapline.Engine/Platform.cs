using System.Diagnostics;
using System.Numerics;
using Snapline.Engine.Audio;
using Snapline.Engine.Haptics;
using Snapline.Engine.Input;
using Snapline.Engine.Logging;
using Snapline.Engine.Loop;
using Snapline.Engine.Physics;
using Snapline.Engine.Randomness;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Services;
using Snapline.Engine.Storage;
using Snapline.Engine.Tasks;
using Snapline.Engine.Timing;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;

namespace Snapline.Engine;

/// <summary>
/// The platform the game's behaviours stand on: scenes, the frame loop and every service a behaviour
/// reaches (clock, random, pointer, log, store, physics, audio, haptics). A host makes one, loads the
/// first scene and calls <see cref="RunFrame"/> once per frame, then draws.
/// </summary>
public sealed partial class Platform
{
    /// <summary>
    /// Makes a platform over the host's store, log and ports; a seed makes every random draw repeat, and
    /// <paramref name="time"/> is the wall clock (the system's when null) for what must know the real date.
    /// </summary>
    public Platform(IPreferenceStore prefs, ILogSink log, IAudioBackend? audio = null, IHaptics? haptics = null, int? seed = null, TimeProvider? time = null)
    {
        Time = time ?? TimeProvider.System;
        Prefs = prefs;
        Log = log;
        Audio = audio ?? new SilentAudio();
        Haptics = haptics ?? new NoHaptics();
        Random = new RandomSource(seed);
        Scenes = new SceneManager(this);
        Tasks = new TaskRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Pool = new ObjectPool(this);
        Tweens = new ValueTweens(this);
        UI = new UIInput(this);
    }

    /// <summary>Frame time and game clock.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>The wall clock: real dates and waits, never the game's time (that is <see cref="Clock"/>).</summary>
    public TimeProvider Time { get; }

    /// <summary>The game's own services (its reporting clients, say), one of each per platform.</summary>
    public ServiceSet Services { get; } = new();

    /// <summary>The one seedable random source.</summary>
    public RandomSource Random { get; }

    /// <summary>The primary pointer.</summary>
    public Pointer Pointer { get; } = new();

    /// <summary>The keyboard and the first gamepad.</summary>
    public KeyInput Keys { get; } = new();

    /// <summary>What may steer the pointer in place of the mouse (keys, a gamepad); null leaves the fed pointer as it is.</summary>
    public IPointerDriver? PointerDriver { get; set; }

    /// <summary>The log sink.</summary>
    public ILogSink Log { get; }

    /// <summary>The integer preference store; flushed at the end of every frame.</summary>
    public IPreferenceStore Prefs { get; }

    /// <summary>Where one-shot sounds go.</summary>
    public IAudioBackend Audio { get; }

    /// <summary>The haptics plug-in.</summary>
    public IHaptics Haptics { get; }

    /// <summary>Scenes by name and the active scene.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Templates by name.</summary>
    public TemplateLibrary Templates { get; } = new();

    /// <summary>Frame tasks of behaviours.</summary>
    public TaskRunner Tasks { get; }

    /// <summary>Delayed calls of behaviours.</summary>
    public DelayedCalls DelayedCalls { get; }

    /// <summary>The physics of the active scene.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The object pool of the active scene.</summary>
    public ObjectPool Pool { get; }

    /// <summary>The value-tween package.</summary>
    public ValueTweens Tweens { get; }

    /// <summary>Pointer routing to the overlay.</summary>
    public UIInput UI { get; }

    /// <summary>Timings per frame and stage.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Whether the application is paused: frames then advance nothing.</summary>
    public bool Paused { get; private set; }

    /// <summary>The first live camera of the active scene, or null.</summary>
    public Camera? MainCamera => Scenes.Active.FindComponent<Camera>();

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> real seconds. The order of the stages is written
    /// here and nowhere else.
    /// </summary>
    public void RunFrame(float frameSeconds)
    {
        using var current = Enter();
        var scene = Scenes.Active;
        var start = Stopwatch.GetTimestamp();
        if (Paused)
        {
            Clock.Hold();
            Stats.RecordStage(FrameStage.Clock, start);
        }
        else
        {
            Clock.Advance(frameSeconds);
            Stats.RecordStage(FrameStage.Clock, start);

            start = Stopwatch.GetTimestamp();
            DispatchPointer();
            Stats.RecordStage(FrameStage.Input, start);

            start = Stopwatch.GetTimestamp();
            Physics.Step(Clock.DeltaTime);
            Clock.GiveBack(Physics.LastSecondsDropped);
            Stats.RecordStage(FrameStage.Physics, start);

            start = Stopwatch.GetTimestamp();
            RunFirstFrameCalls(scene);
            Stats.RecordStage(FrameStage.FirstFrame, start);

            start = Stopwatch.GetTimestamp();
            RunEveryFrameCalls(scene);
            Tweens.Step();
            Stats.RecordStage(FrameStage.EveryFrame, start);

            start = Stopwatch.GetTimestamp();
            DelayedCalls.RunDue();
            Stats.RecordStage(FrameStage.DelayedCalls, start);

            start = Stopwatch.GetTimestamp();
            Tasks.RunDue();
            Stats.RecordStage(FrameStage.Tasks, start);
        }

        start = Stopwatch.GetTimestamp();
        Scenes.CommitPendingLoad();
        Prefs.Flush();
        Stats.RecordStage(FrameStage.SceneLoad, start);
        Stats.EndFrame();
    }

    /// <summary>Raised after the behaviours heard a pause (true) or a resume (false), for the host's own services.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Pauses (true) or resumes (false) the application; behaviours hear it through their pause hook.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused)
        {
            return;
        }

        Paused = paused;
        using var current = Enter();
        var scene = Scenes.Active;
        scene.CommitBehaviours();
        foreach (var behaviour in scene.Behaviours.ToArray())
        {
            if (behaviour.IsLive)
            {
                behaviour.OnPause(paused);
            }
        }

        PauseChanged?.Invoke(paused);
    }

    /// <summary>Ends the game: every object is destroyed (survivors too), so no reference to one still counts as existing.</summary>
    public void Shutdown()
    {
        using var current = Enter();
        Prefs.Flush();
        Scenes.DestroyEverything();
        Tasks.Clear();
        DelayedCalls.Clear();
        Tweens.Clear();
    }

    /// <summary>Calls the collision hook of the behaviours on both objects; the physics step calls it.</summary>
    internal void DispatchCollision(SceneObject a, SceneObject b)
    {
        NotifyCollision(a, b);
        NotifyCollision(b, a);
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        _ = scene;
        Pool.Clear();
        UI.Clear();
    }

    private static void NotifyCollision(SceneObject target, SceneObject other)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsLive: true } behaviour)
            {
                behaviour.OnCollisionBegin(other);
            }
        }
    }

    private void DispatchPointer()
    {
        Keys.Sample();
        if (PointerDriver is { } driver)
        {
            Pointer.Feed(driver.Drive(this, Pointer.Fed));
        }

        // Each press and release of the frame in turn: the overlay first, the scene behind for a press it left.
        Pointer.Sample();
        var changes = Pointer.Changes;
        for (var i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            if (!change.IsDown)
            {
                UI.Release(change.Position);
            }
            else if (!UI.Press(change.Position))
            {
                PressScene(change.Position);
            }
        }
    }

    private void PressScene(Vector2 screen)
    {
        if (MainCamera is not { } camera)
        {
            return;
        }

        var ray = camera.RayThrough(screen, Pointer.ScreenWidth, Pointer.ScreenHeight);
        if (!Physics.Raycast(ray, out var hit))
        {
            return;
        }

        var components = hit.Collider.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsLive: true } behaviour)
            {
                behaviour.OnPointerPress();
            }
        }
    }

    private static void RunFirstFrameCalls(Scene scene)
    {
        scene.CommitBehaviours();

        // Behaviours created by these calls join the list at the next commit and start next frame;
        // destroyed ones never start and go at the commit after their destruction.
        var waiting = scene.Unstarted;
        var count = waiting.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var behaviour = waiting[i];
            if (!behaviour.Started && behaviour.IsLive)
            {
                behaviour.Started = true;
                behaviour.OnStart();
            }

            if (!behaviour.Started)
            {
                waiting[kept++] = behaviour;
            }
        }

        waiting.RemoveRange(kept, count - kept);
    }

    private static void RunEveryFrameCalls(Scene scene)
    {
        scene.CommitBehaviours();
        var behaviours = scene.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour.Started && behaviour.IsLive)
            {
                behaviour.OnUpdate();
            }
        }
    }
}
