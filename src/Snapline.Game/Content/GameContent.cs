using Snapline.Engine;

namespace Snapline.Game.Content;

/// <summary>Puts the game's scenes and templates into a platform; every host calls it before loading the boot scene.</summary>
public static class GameContent
{
    /// <summary>Registers the scenes "Boot" and "Game", the stickman and the level models.</summary>
    public static void Install(Platform platform)
    {
        platform.Scenes.Register(BootScene.Name, BootScene.Build);
        platform.Scenes.Register(GameScene.Name, GameScene.Build);
        var stickman = StickmanTemplate.Create();
        platform.Templates.Register(stickman);
        LevelLoader.Register(platform.Templates, LevelLoader.DefaultFolder, stickman, platform.Log.Write);
    }

    /// <summary>The folder of level files next to the game.</summary>
    public static string LevelFolder => LevelLoader.DefaultFolder;

    /// <summary>How many level models ship next to the game, counted by their file names.</summary>
    public static int ShippedLevelCount() => LevelLoader.CountFiles(LevelLoader.DefaultFolder);

    /// <summary>Installs the content and loads the boot scene.</summary>
    public static void Boot(Platform platform)
    {
        Install(platform);
        platform.Scenes.LoadNow(BootScene.Name);
    }
}
