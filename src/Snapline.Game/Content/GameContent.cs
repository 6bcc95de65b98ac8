using Snapline.Engine;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Input;
using Snapline.Game.Levels;
using Snapline.Game.Progress;

namespace Snapline.Game.Content;

/// <summary>Puts the game's scenes and templates into a platform; every host calls it before loading the boot scene.</summary>
public static class GameContent
{
    /// <summary>Registers the scenes "Boot" and "Game", the stickman and the level models, and lets keys and a gamepad steer the pointer.</summary>
    public static LevelShelf Install(Platform platform, LevelFolders? levels = null)
    {
        platform.PointerDriver ??= new KeyPlay();
        platform.Scenes.Register(BootScene.Name, BootScene.Build);
        var stickman = StickmanTemplate.Create();
        platform.Templates.Register(stickman);
        var shelf = LevelShelf.Install(platform.Templates, levels ?? LevelFolders.ShippedOnly, stickman, platform.Log.Write);

        // Before the scene's objects exist: a generated level is tried on a host of its own first.
        platform.Scenes.Register(GameScene.Name, scene =>
        {
            shelf.Prepare(platform.Prefs.Get(PrefKeys.Level));
            GameScene.Build(scene);
        });
        return shelf;
    }

    /// <summary>The folder of level files next to the game.</summary>
    public static string LevelFolder => LevelLoader.DefaultFolder;

    /// <summary>How many level models ship next to the game, counted by their file names.</summary>
    public static int ShippedLevelCount() => LevelLoader.CountFiles(LevelLoader.DefaultFolder);

    /// <summary>Installs the content and loads the boot scene; the stored level count then follows the player's level files.</summary>
    public static LevelShelf Boot(Platform platform, LevelFolders? levels = null)
    {
        var shelf = Install(platform, levels);
        platform.Scenes.LoadNow(BootScene.Name);
        shelf.UpdateStoredCount(platform.Prefs);
        return shelf;
    }
}
