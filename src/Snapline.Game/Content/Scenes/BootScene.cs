using Snapline.Engine.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Services;

namespace Snapline.Game.Content.Scenes;

/// <summary>The first scene: the boot object alone.</summary>
public static class BootScene
{
    /// <summary>The boot scene's name.</summary>
    public const string Name = "Boot";

    /// <summary>Fills the boot scene.</summary>
    public static void Build(Scene scene)
    {
        var sdk = scene.Create("SDK");
        sdk.Attach<SDK>();
        sdk.Attach<PlayReports>();
    }
}
