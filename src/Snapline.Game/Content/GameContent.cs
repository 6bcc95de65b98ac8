using Snapline.Engine;
using Snapline.Game.Input;

namespace Snapline.Game.Content;

/// <summary>Puts the game's scenes and templates into a platform; every host calls it before loading the boot scene.</summary>
public static class GameContent
{
    /// <summary>Registers the scenes "Boot" and "Game", the stickman and the level models, and lets keys and a gamepad steer the pointer.</summary>
    public static void Install(Platform platform)
    {
        platform.PointerDriver ??= new KeyPlay();
        platform.Scenes.Register(BootScene.Name, BootScene.Build);
        platform.Scenes.Register(GameScene.Name, GameScene.Build);
        var stickman = StickmanTemplate.Create();
        platform.Templates.Register(stickman);
        LevelLoader.Register(platform.Templates, LevelLoader.DefaultFolder, stickman);
    }

    /// <summary>Installs the content and loads the boot scene.</summary>
    public static void Boot(Platform platform)
    {
        Install(platform);
        platform.Scenes.LoadNow(BootScene.Name);
    }
}
