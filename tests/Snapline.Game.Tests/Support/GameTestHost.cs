using System.Globalization;
using System.Numerics;
using Snapline.Engine;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Engine.UI;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using Snapline.Game.UI;
using Snapline.TestSupport;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Support;

/// <summary>
/// The real game on a headless host: content installed, booted through the boot scene into "Game".
/// Entry points: <see cref="ToLevelScene"/> (the bare boot, stopped before the level's first frame),
/// <see cref="Boot"/> (a store and level models of the test's own), <see cref="Play"/> and
/// <see cref="PlayBeforeStart"/> (one level model built by the test, at a chosen level and settings),
/// <see cref="AtProgress"/> and <see cref="LevelSceneAlone"/> (a stored progress, with the reports recorded).
/// </summary>
internal sealed class GameTestHost : IDisposable
{
    private readonly RecordingServiceClients? _services;

    private GameTestHost(HeadlessHost host, RecordingServiceClients? services = null)
    {
        Host = host;
        _services = services;
    }

    public HeadlessHost Host { get; }

    public Platform Platform => Host.Platform;

    /// <summary>The reports recorded since the boot, when the entry point records them.</summary>
    public RecordingServiceClients Services => _services ?? throw new InvalidOperationException("This host does not record the reports.");

    public IPreferenceStore Prefs => Host.Prefs;

    /// <summary>The store's file in the host's own data folder.</summary>
    public string PrefsFile => Path.Combine(Host.DataFolder!, JsonFilePreferenceStore.FileName);

    /// <summary>The level scene's own game manager.</summary>
    public GameManager Manager => GameManager.Instance is { } manager && manager.SceneObject.Scene == Host.Scene
        ? manager
        : throw new InvalidOperationException("The level scene has no game manager of its own yet.");

    /// <summary>The game manager registered last, whichever scene it belongs to.</summary>
    public static GameManager CurrentManager => GameManager.Instance ?? throw new InvalidOperationException("No game manager registered.");

    public static GameUI Ui => GameUI.Instance ?? throw new InvalidOperationException("No UI registered.");

    public double Time => Platform.Clock.Time;

    public int Placed => Manager.TotalCounter - Manager.DoorCounter;

    public Tutorial Tutorial => Tutorial.Instance is { } tutorial && tutorial.SceneObject.Scene == Host.Scene
        ? tutorial
        : throw new InvalidOperationException("The level scene has no tutorial.");

    /// <summary>
    /// A fresh game that ran the boot scene and has just created the level scene (its first frame has not run).
    /// <paramref name="prepare"/> may store progress or replace level models and scenes before the boot.
    /// </summary>
    public static GameTestHost ToLevelScene(Action<Platform>? prepare = null, float frameSeconds = 1f / 60f, int seed = 1, IPreferenceStore? prefs = null, RecordingServiceClients? services = null)
    {
        var host = new HeadlessHost(frameSeconds, seed, prefs);
        services?.Install(host.Platform);
        GameContent.Install(host.Platform);
        prepare?.Invoke(host.Platform);
        host.Platform.Scenes.LoadNow(BootScene.Name);
        host.StepUntil(() => host.Scene.Name == GameScene.Name, 5, "the level scene to load");
        return new GameTestHost(host, services);
    }

    /// <summary>
    /// Boots from the boot scene into "Game" and runs the level's first frame. <paramref name="templates"/>
    /// may replace level models before the level loads.
    /// </summary>
    public static GameTestHost Boot(IPreferenceStore? prefs = null, Action<TemplateLibrary>? templates = null, float frameSeconds = 1f / 60f, int seed = 1)
    {
        var game = ToLevelScene(p => templates?.Invoke(p.Templates), frameSeconds, seed, prefs);
        game.Step();
        return game;
    }

    /// <summary>
    /// Boots into the level scene with <paramref name="level"/> in place of the shipped model and runs until
    /// its first frame has started the level.
    /// </summary>
    public static GameTestHost Play(LevelBuilder? level = null, float frameSeconds = 1f / 60f, int levelNumber = 1, bool sound = true, bool vibrate = true, bool tutorial = false, int seed = 1, RecordingServiceClients? services = null)
    {
        var play = PlayBeforeStart(level, frameSeconds, levelNumber, sound, vibrate, tutorial, seed, services);
        play.Host.StepUntil(() => play.Manager.IsGame, 5, "the level to start");
        return play;
    }

    /// <summary>
    /// As <see cref="Play"/>, but stops right after the level scene was created, before any of its first
    /// frames; the reports go to <paramref name="services"/> when given.
    /// </summary>
    public static GameTestHost PlayBeforeStart(LevelBuilder? level = null, float frameSeconds = 1f / 60f, int levelNumber = 1, bool sound = true, bool vibrate = true, bool tutorial = false, int seed = 1, RecordingServiceClients? services = null)
    {
        return ToLevelScene(platform => PrepareLevel(platform, level, levelNumber, sound, vibrate, tutorial), frameSeconds, seed, services: services);
    }

    /// <summary>Boots the game at a stored progress with the reports recorded, and runs the level scene's first frame.</summary>
    /// <remarks>
    /// A null <paramref name="level"/> is a first launch: the boot writes the defaults. A <paramref name="model"/>
    /// takes the place of the shipped model the level loads.
    /// </remarks>
    public static GameTestHost AtProgress(int? level = 1, int money = 0, int seed = 1, LevelBuilder? model = null)
    {
        var services = new RecordingServiceClients();
        var game = ToLevelScene(
            platform =>
            {
                if (model is not null)
                {
                    platform.Templates.Register(new DelegateTemplate((level ?? 1).ToString(CultureInfo.InvariantCulture), model.Build));
                }

                StoreProgress(platform, level, money);
            },
            seed: seed,
            services: services);
        game.Step();
        return game;
    }

    /// <summary>Opens the level scene on its own, without the boot object, and runs its first frame; the reports are recorded.</summary>
    public static GameTestHost LevelSceneAlone(int level)
    {
        var services = new RecordingServiceClients();
        var host = new HeadlessHost();
        services.Install(host.Platform);
        GameContent.Install(host.Platform);
        StoreProgress(host.Platform, level, money: 0);
        host.Platform.Scenes.LoadNow(GameScene.Name);
        host.Step();
        return new GameTestHost(host, services);
    }

    private static void PrepareLevel(Platform platform, LevelBuilder? level, int levelNumber, bool sound, bool vibrate, bool tutorial)
    {
        if (level is not null)
        {
            // Level n loads model n.
            platform.Templates.Register(new DelegateTemplate(levelNumber.ToString(CultureInfo.InvariantCulture), level.Build));
        }

        if (tutorial)
        {
            platform.Scenes.Register(GameScene.Name, scene =>
            {
                GameScene.Build(scene);
                TutorialFixture.AddIfMissing(scene);
            });
        }

        platform.Prefs.Set(PrefKeys.Level, levelNumber);
        platform.Prefs.Set(PrefKeys.LevelsCount, 12);
        platform.Prefs.Set(PrefKeys.Sound, sound ? 1 : 0);
        platform.Prefs.Set(PrefKeys.Vibrate, vibrate ? 1 : 0);
    }

    private static void StoreProgress(Platform platform, int? level, int money)
    {
        if (level is { } stored)
        {
            // No level count: the levels repeat whatever models ship.
            foreach (var (key, value) in new[] { (PrefKeys.Level, stored), (PrefKeys.Money, money), (PrefKeys.Sound, 1), (PrefKeys.Vibrate, 1) })
            {
                platform.Prefs.Set(key, value);
            }
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since now.</summary>
    public void Wait(float seconds)
    {
        var until = Time + seconds;
        Host.StepUntil(() => Time >= until - 1e-4f, (int)(seconds / Host.FrameSeconds) + 5, $"{seconds} s to pass");
    }

    /// <summary>An object of the level model by its path under the model's root.</summary>
    public SceneObject Find(string path)
    {
        var level = Manager.LevelPicture ?? throw new InvalidOperationException("No level model was loaded.");
        return level.Find(path) ?? throw new InvalidOperationException($"The level model has no \"{path}\".");
    }

    public T Get<T>(string path)
        where T : class
        => Find(path).Find<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}.");

    /// <summary>An overlay element by its path under the canvas.</summary>
    public SceneObject FindInOverlay(string path)
        => Host.Scene.FindRoot("Canvas")?.Find(path) ?? throw new InvalidOperationException($"The overlay has no \"{path}\".");

    /// <summary>Where an overlay element's centre is on screen, in pixels.</summary>
    public Vector2 ScreenPointOf(SceneObject element)
    {
        var canvas = Host.Scene.FindComponent<Canvas>() ?? throw new InvalidOperationException("No live canvas.");
        var pointer = Platform.Pointer;
        return Canvas.CanvasToScreen(canvas.PositionOf(element.Transform), pointer.ScreenWidth, pointer.ScreenHeight);
    }

    /// <summary>Presses and releases the pointer over an overlay element.</summary>
    public void Tap(string path) => Host.Tap(ScreenPointOf(FindInOverlay(path)));

    /// <summary>Puts the pointer down over the piece's press sphere; the press lands in the next frame.</summary>
    public void PressOn(SceneObject piece)
    {
        var target = piece.Find<SphereCollider>()?.WorldCenter ?? piece.Transform.Position;
        var point = Host.ScreenPointOf(target);
        var ray = Platform.MainCamera!.RayThrough(point, Platform.Pointer.ScreenWidth, Platform.Pointer.ScreenHeight);
        Assert.True(Platform.Physics.Raycast(ray, out var hit), $"Nothing under the pointer at {point}.");
        Assert.Same(piece, hit.Collider.SceneObject);
        Host.PointerDown(point);
    }

    public void Release() => Host.PointerUp();

    public int LogCount(string line) => Host.Log.Count(line);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The number in a caption such as "REWARD: 60$".</summary>
    public static int RewardIn(string caption)
    {
        Assert.StartsWith("REWARD: ", caption, StringComparison.Ordinal);
        Assert.EndsWith("$", caption, StringComparison.Ordinal);
        return int.Parse(caption["REWARD: ".Length..^1], CultureInfo.InvariantCulture);
    }

    /// <summary>Ends the game and deletes the host's own data folder.</summary>
    public void Dispose() => Host.Dispose();
}
