using Snapline.Desktop.Rendering;
using Snapline.Engine.Hosting;
using Snapline.Game.Pieces;

namespace Snapline.Desktop.Tests.Rendering;

/// <summary>What the frame's one walk over the scene hands the passes drawn over it.</summary>
public sealed class SceneDrawListTests
{
    [Fact]
    public void Open_gaps_are_found_on_the_walk_only_where_they_are_live()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var shown = scene.Create("Door").Attach<OpenGap>();
        var nested = scene.Create("Hinge", scene.Create("Fence").Transform).Attach<OpenGap>();
        var hiddenParent = scene.Create("Hidden fence");
        scene.Create("Hidden door", hiddenParent.Transform).Attach<OpenGap>();
        hiddenParent.Active = false;
        scene.Create("Switched off").Attach<OpenGap>().Enabled = false;
        var destroyed = scene.Create("Gone");
        destroyed.Attach<OpenGap>();
        host.Step();
        destroyed.Destroy();
        host.Step();

        var list = new SceneDrawList();
        list.Collect(scene);
        Assert.Equal([shown, nested], list.OpenGaps);

        // The list is the frame's: the next walk starts empty.
        shown.SceneObject.Active = false;
        list.Collect(scene);
        Assert.Equal([nested], list.OpenGaps);
    }
}
