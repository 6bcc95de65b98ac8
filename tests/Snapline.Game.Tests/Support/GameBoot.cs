using Snapline.Engine;
using Snapline.Engine.Hosting;
using Snapline.Engine.Storage;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;

namespace Snapline.Game.Tests.Support;

/// <summary>The one way tests start the game: content installed, booted through the boot scene into "Game".</summary>
internal static class GameBoot
{
    /// <summary>
    /// A fresh host that ran the boot scene and has just created the level scene (its first frame has not run).
    /// <paramref name="prepare"/> may store progress or replace level models and scenes before the boot.
    /// </summary>
    public static HeadlessHost ToLevelScene(Action<Platform>? prepare = null, float frameSeconds = 1f / 60f, int seed = 1, IPreferenceStore? prefs = null)
    {
        var host = new HeadlessHost(frameSeconds, seed, prefs);
        GameContent.Install(host.Platform);
        prepare?.Invoke(host.Platform);
        host.Platform.Scenes.LoadNow(BootScene.Name);
        host.StepUntil(() => host.Scene.Name == GameScene.Name, 5, "the level scene to load");
        return host;
    }
}
