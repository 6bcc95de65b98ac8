using System.Collections;
using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tests.Support;

namespace Snapline.Engine.Tests.Tweens;

/// <summary>A host with a fixed frame time and an owner that runs one tween at a time, recording what it writes.</summary>
internal sealed class TweenProbe
{
    public TweenProbe(float frameSeconds) => (Host, Owner) = TaskOwner.Create(frameSeconds);

    public HeadlessHost Host { get; }

    public TaskOwner Owner { get; }

    public bool Running => Host.Platform.Tasks.Count > 0;

    public SceneObject Create(string name) => Host.Scene.Create(name);

    /// <summary>
    /// Starts the task and steps one frame at a time until it ends. Records <paramref name="read"/> after every step
    /// that went on (the start frame's step is step 1); answers those values and the step that ended the task.
    /// </summary>
    public (float[] Written, int EndStep) Run(IEnumerator task, Func<float> read, int maxSteps = 400)
    {
        var written = new List<float>();
        Owner.StartTask(task);
        var step = 1;
        while (Running)
        {
            written.Add(read());
            Assert.True(step < maxSteps, $"the tween still runs after {maxSteps} steps");
            Host.Step();
            step++;
        }

        return ([.. written], step);
    }
}
