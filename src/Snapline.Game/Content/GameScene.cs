using Snapline.Engine.Scenes;
using Snapline.Game.Core;

namespace Snapline.Game.Content;

/// <summary>The level scene: camera and light, the level container with the game manager, sound and the overlay.</summary>
public static class GameScene
{
    /// <summary>The level scene's name.</summary>
    public const string Name = SDK.GameScene;

    /// <summary>Fills the level scene; each part of it is composed in its own file.</summary>
    public static void Build(Scene scene)
    {
        CameraRig.Build(scene);
        SoundRig.Build(scene);
        var manager = scene.Create("GameManager").AddComponent<GameManager>();
        manager._levelContainer = scene.Create("Level").Transform;
        manager._finishParticle = Celebration.Build(scene);
        Overlay.Build(scene);
    }
}
