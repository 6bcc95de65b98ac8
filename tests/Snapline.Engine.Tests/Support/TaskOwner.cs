using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Support;

/// <summary>A behaviour that only runs the tasks a test starts on it.</summary>
internal sealed class TaskOwner : Behaviour
{
    /// <summary>A host whose frames last <paramref name="frameSeconds"/>, one frame already run, and an owner in its scene.</summary>
    public static (HeadlessHost Host, TaskOwner Owner) Create(float frameSeconds)
    {
        var host = new HeadlessHost(frameSeconds);
        TaskOwner? owner = null;
        host.Scene.Batch(() => owner = host.Scene.Create("Owner").Attach<TaskOwner>());
        host.Step();
        return (host, owner!);
    }
}
