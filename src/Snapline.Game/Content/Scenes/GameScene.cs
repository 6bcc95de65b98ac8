using Snapline.Engine.Scenes;
using Snapline.Game.Content.Overlay;
using Snapline.Game.Flow;
using Snapline.Game.Services;

namespace Snapline.Game.Content.Scenes;

/// <summary>The level scene: camera and light, the level container with the game manager, sound, the overlay and the attribution object.</summary>
public static class GameScene
{
    /// <summary>The level scene's name.</summary>
    public const string Name = SDK.GameScene;

    /// <summary>Fills the level scene; each part of it is composed in its own file.</summary>
    public static void Build(Scene scene)
    {
        BuildPlay(scene);

        // Here rather than in the boot scene: every reload brings a copy, which removes itself.
        scene.Create("TenjinInit").Attach<TenjinInit>();
    }

    /// <summary>Everything of the level scene but the attribution object: what a trial of a level plays in.</summary>
    public static void BuildPlay(Scene scene)
    {
        CameraRig.Build(scene);
        SoundRig.Build(scene);
        var manager = scene.Create("GameManager").Attach<GameManager>();
        manager._levelContainer = scene.Create("Level").Transform;
        manager._finishParticle = ConfettiBurst.Build(scene);
        OverlayCanvas.Build(scene);
    }
}
