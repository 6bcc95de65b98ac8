using System.Globalization;
using System.Numerics;
using Snapline.Engine;
using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Engine.UI;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Core;
using Snapline.Game.Levels;
using Snapline.Game.Services;
using Snapline.Game.Tests.Support;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.UI;

/// <summary>The real game booted headless at a chosen stored progress, with the reports recorded.</summary>
internal sealed class OverlayHost : IDisposable
{
    private OverlayHost(HeadlessHost host, RecordingServiceClients services)
    {
        Host = host;
        Services = services;
    }

    public HeadlessHost Host { get; }

    public RecordingServiceClients Services { get; }

    public IPreferenceStore Prefs => Host.Prefs;

    /// <summary>The store's file in the host's own data folder.</summary>
    public string PrefsFile => Path.Combine(Host.DataFolder!, JsonFilePreferenceStore.FileName);

    public static GameUI Ui => GameUI.Instance ?? throw new InvalidOperationException("No UI registered.");

    public static GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No game manager registered.");

    /// <summary>Boots the game from the boot scene and runs the level scene's first frame.</summary>
    /// <remarks>
    /// A null <paramref name="level"/> is a first launch: the boot writes the defaults. A <paramref name="model"/>
    /// takes the place of the shipped model the level loads.
    /// </remarks>
    public static OverlayHost Boot(int? level = 1, int money = 0, int seed = 1, LevelBuilder? model = null)
    {
        var services = Record();
        var host = GameBoot.ToLevelScene(
            platform =>
            {
                if (model is not null)
                {
                    platform.Templates.Register(new DelegateTemplate(LevelCatalog.ModelIndex(level ?? 1, 0, 12).ToString(CultureInfo.InvariantCulture), model.Build));
                }

                Store(platform, level, money);
            },
            seed: seed);
        host.Step();
        return new OverlayHost(host, services);
    }

    /// <summary>Opens the level scene on its own, without the boot object, and runs its first frame.</summary>
    public static OverlayHost WithoutBoot(int level)
    {
        // A boot object an earlier game left behind would still count as there.
        SDK.Instance?.SceneObject.Destroy();
        var services = Record();
        var host = new HeadlessHost();
        GameContent.Install(host.Platform);
        Store(host.Platform, level, money: 0);
        host.Platform.Scenes.LoadNow(GameScene.Name);
        host.Step();
        return new OverlayHost(host, services);
    }

    private static RecordingServiceClients Record()
    {
        TenjinInit.ResetProcess();
        return new RecordingServiceClients().Install();
    }

    private static void Store(Platform platform, int? level, int money)
    {
        if (level is { } stored)
        {
            // No level count: the levels repeat whatever models ship.
            foreach (var (key, value) in new[] { (PrefKeys.Level, stored), (PrefKeys.Money, money), (PrefKeys.Sound, 1), (PrefKeys.Vibrate, 1) })
            {
                platform.Prefs.SetInt(key, value);
            }
        }
    }

    public SceneObject Find(string path)
        => Host.Scene.FindRoot("Canvas")?.Find(path) ?? throw new InvalidOperationException($"The overlay has no \"{path}\".");

    /// <summary>Where an overlay element's centre is on screen, in pixels.</summary>
    public Vector2 ScreenPointOf(SceneObject element)
    {
        var canvas = Host.Scene.FindComponent<Canvas>() ?? throw new InvalidOperationException("No live canvas.");
        var pointer = Host.Platform.Pointer;
        return Canvas.CanvasToScreen(canvas.PositionOf(element.Transform), pointer.ScreenWidth, pointer.ScreenHeight);
    }

    /// <summary>Presses and releases the pointer over an overlay element.</summary>
    public void Tap(string path) => Host.Tap(ScreenPointOf(Find(path)));

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>The number in a caption such as "REWARD: 60$".</summary>
    public static int RewardIn(string caption)
    {
        Assert.StartsWith("REWARD: ", caption, StringComparison.Ordinal);
        Assert.EndsWith("$", caption, StringComparison.Ordinal);
        return int.Parse(caption["REWARD: ".Length..^1], CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        Host.Dispose();
        ServiceClients.Reset();
    }
}
