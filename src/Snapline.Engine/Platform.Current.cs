using Snapline.Engine.Scenes;

namespace Snapline.Engine;

public sealed partial class Platform
{
    // Flows with the execution context rather than the thread: a test keeps its platform across awaits,
    // and two tests (two platforms) on other threads never see it.
    private static readonly AsyncLocal<Platform?> _current = new();

    /// <summary>
    /// The platform running on this execution context: the one whose frame, pause, first scene load or
    /// shutdown is running, else the one last made current here (a host makes its own current when it
    /// makes it). Null when none was. The game's one-of-a-kind behaviours are found through it.
    /// </summary>
    public static Platform? Current => _current.Value;

    /// <summary>The one-of-a-kind behaviours of this platform (the game manager, the camera control …), by type.</summary>
    public SingletonSlots Singletons { get; } = new();

    /// <summary>
    /// Makes this the <see cref="Current"/> platform of the calling execution context and of what it starts
    /// from now on. Disposing the result brings back the platform current before, if this one still is.
    /// </summary>
    public CurrentPlatform MakeCurrent()
    {
        var previous = _current.Value;
        _current.Value = this;
        return new CurrentPlatform(this, previous);
    }

    internal static void Restore(Platform platform, Platform? previous)
    {
        if (_current.Value == platform)
        {
            _current.Value = previous;
        }
    }

    // For the entry points a host calls: a platform run inside another's frame (a level trial) hands the
    // context back when it is done. Nothing changes, and nothing is allocated, when it is current already.
    internal CurrentPlatform? Enter() => _current.Value == this ? null : MakeCurrent();
}
