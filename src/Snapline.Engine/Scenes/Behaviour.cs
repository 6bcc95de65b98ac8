using System.Collections;
using System.Runtime.CompilerServices;
using Snapline.Engine.Tasks;
using Snapline.Engine.Timing;

namespace Snapline.Engine.Scenes;

/// <summary>
/// A component with lifecycle hooks. Every hook is empty here, so an override never needs <c>base.</c>:
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: at creation, once, when the object is first active (before any first frame of the scene).</item>
/// <item><see cref="OnStart"/>: at the first frame, once, before the first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnUpdate"/>: every frame while live.</item>
/// <item><see cref="OnPointerPress"/>: the primary pointer went down over a collider of this object.</item>
/// <item><see cref="OnCollisionBegin"/>: another body started touching a collider of this object.</item>
/// <item><see cref="OnPause"/>: the application was paused (true) or resumed (false).</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Created { get; set; }

    internal bool Started { get; set; }

    /// <summary>
    /// Where this behaviour type stands in the creation order of one scene or template; lower runs first,
    /// equal values keep the order in which the behaviours were added.
    /// </summary>
    protected internal virtual int CreationOrder => 0;

    /// <summary>The frame clock: frame time and game clock, in seconds of scaled game time.</summary>
    protected FrameClock Time => Platform.Clock;

    /// <summary>The one seedable random source.</summary>
    protected Randomness.RandomSource Random => Platform.Random;

    /// <summary>The primary pointer.</summary>
    protected Input.Pointer Pointer => Platform.Pointer;

    /// <summary>The log sink for text lines.</summary>
    protected Logging.ILogSink Log => Platform.Log;

    /// <summary>The integer preference store.</summary>
    protected Storage.IPreferenceStore Prefs => Platform.Prefs;

    /// <summary>Called once at creation.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Called once at the object's first frame.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Called every frame while the behaviour is live.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Called when the primary pointer goes down over a collider of this object.</summary>
    protected internal virtual void OnPointerPress()
    {
    }

    /// <summary>Called when another body starts touching a collider of this object.</summary>
    /// <param name="other">The scene object of the other body.</param>
    protected internal virtual void OnCollisionBegin(SceneObject other)
    {
    }

    /// <summary>Called when the application is paused (<paramref name="paused"/> true) or resumed (false).</summary>
    protected internal virtual void OnPause(bool paused)
    {
    }

    /// <summary>
    /// Starts a frame task on this behaviour: it is stepped at once, then once per frame (or after the
    /// seconds of a <see cref="Wait"/> it yields), and ends when this behaviour's object is
    /// deactivated or destroyed.
    /// </summary>
    public void StartTask(IEnumerator task) => Platform.Tasks.Start(this, task);

    /// <summary>
    /// Calls <paramref name="operation"/> after <paramref name="delay"/> seconds of game time, unless this
    /// behaviour's object is destroyed first. The call keeps the operation's name for listing and cancelling.
    /// </summary>
    public void CallLater(Action operation, float delay, [CallerArgumentExpression(nameof(operation))] string name = "")
        => Platform.DelayedCalls.Schedule(this, operation, delay, name);

    /// <summary>Whether a delayed call of this behaviour with the given name is still waiting.</summary>
    public bool IsCallPending(string name) => Platform.DelayedCalls.IsPending(this, name);

    /// <summary>Cancels every waiting delayed call of this behaviour with the given name.</summary>
    public void CancelCalls(string name) => Platform.DelayedCalls.Cancel(this, name);
}
