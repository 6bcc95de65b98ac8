/*
 * Compares the whole text of one frame's trace with the expected lines, in order: a header with
 * frame, scene, time and hash, then a line per object with its path, on or off state and local
 * pose. The scene is built to hold namesakes, a destroyed object, a switched-off parent and values
 * that careless printing would lose.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Replays;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Replays;

// The trace is what two runs are diffed by: a line per live object, named so that a crowd's members stay
// apart, with every bit of the pose.
public sealed class StateTraceTests
{
    [Fact]
    public void A_frame_names_each_live_object_by_path_and_place_among_its_namesakes()
    {
        using var host = new HeadlessHost();
        SceneObject gone = null!;
        host.Scene.Batch(() =>
        {
            var first = host.Scene.Create("Stickman");
            first.Transform.LocalPosition = new Vector3(0.1f, 2, -3);
            gone = host.Scene.Create("Stickman");
            var second = host.Scene.Create("Stickman");
            second.Active = false;
            var head = host.Scene.Create("Head", second.Transform);
            // A w of -1 is the same orientation as no turn, and 1.0000001 is the next float above
            // 1. Both must still show in the text.
            head.Transform.LocalRotation = new Quaternion(0, 0, 0, -1);
            head.Transform.LocalScale = new Vector3(1, 1.0000001f, 1);
        });
        host.Step();
        // Destroyed after the step and just before the trace. The third Stickman is therefore
        // expected as `#1`, not `#2`: the count runs over live namesakes, and the first of them
        // carries no number.
        gone.Destroy();

        var lines = StateTrace.Of(host.Platform).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(
            [
                $"frame 1 scene {host.Scene.Name} time {host.Platform.Clock.Time:R} hash {StateHash.Of(host.Platform):x16}",
                "/Stickman on position 0.1 2 -3 rotation 0 0 0 1 scale 1 1 1",
                "/Stickman#1 off position 0 0 0 rotation 0 0 0 1 scale 1 1 1",
                "/Stickman#1/Head on position 0 0 0 rotation 0 0 0 -1 scale 1 1.0000001 1",
            ],
            lines);
    }
}
