using System.Globalization;
using System.Numerics;
using Snapline.Engine;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Core;
using Snapline.Game.Services;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.Support;

/// <summary>
/// The real game on a headless host, booted through the boot scene into "Game" with a level model of the
/// test's own in place of the shipped one.
/// </summary>
internal sealed class PlayHost
{
    private PlayHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Platform Platform => Host.Platform;

    public GameManager Manager => GameManager.Instance is { } manager && manager.SceneObject.Scene == Host.Scene
        ? manager
        : throw new InvalidOperationException("The level scene has no game manager of its own yet.");

    public double Time => Platform.Clock.Time;

    /// <summary>Boots into the level scene and runs until its first frame has started the level.</summary>
    public static PlayHost Start(LevelBuilder? level = null, float frameSeconds = 1f / 60f, int levelNumber = 1, bool sound = true, bool vibrate = true, bool tutorial = false, int seed = 1, RecordingServiceClients? services = null)
    {
        var play = Boot(level, frameSeconds, levelNumber, sound, vibrate, tutorial, seed, services);
        play.Host.StepUntil(() => play.Manager.IsGame, 5, "the level to start");
        return play;
    }

    /// <summary>
    /// Boots and stops right after the level scene was created, before any of its first frames; the reports
    /// go to <paramref name="services"/> when given.
    /// </summary>
    public static PlayHost Boot(LevelBuilder? level = null, float frameSeconds = 1f / 60f, int levelNumber = 1, bool sound = true, bool vibrate = true, bool tutorial = false, int seed = 1, RecordingServiceClients? services = null)
    {
        ServiceClients.Reset();
        TenjinInit.ResetProcess();
        services?.Install();
        var host = GameBoot.ToLevelScene(platform => Prepare(platform, level, levelNumber, sound, vibrate, tutorial), frameSeconds, seed);
        return new PlayHost(host);
    }

    private static void Prepare(Platform platform, LevelBuilder? level, int levelNumber, bool sound, bool vibrate, bool tutorial)
    {
        if (level is not null)
        {
            // Level n loads model ((n − 1) rem 12) + 1.
            var model = ((levelNumber - 1) % 12) + 1;
            platform.Templates.Register(new DelegateTemplate(model.ToString(CultureInfo.InvariantCulture), level.Build));
        }

        if (tutorial)
        {
            platform.Scenes.Register(GameScene.Name, scene =>
            {
                GameScene.Build(scene);
                TutorialFixture.AddIfMissing(scene);
            });
        }

        platform.Prefs.SetInt(PrefKeys.Level, levelNumber);
        platform.Prefs.SetInt(PrefKeys.LevelsCount, 12);
        platform.Prefs.SetInt(PrefKeys.Sound, sound ? 1 : 0);
        platform.Prefs.SetInt(PrefKeys.Vibrate, vibrate ? 1 : 0);
    }

    public SceneObject Find(string path)
    {
        var level = Manager.LevelPicture ?? throw new InvalidOperationException("No level model was loaded.");
        return level.Find(path) ?? throw new InvalidOperationException($"The level model has no \"{path}\".");
    }

    public T Get<T>(string path)
        where T : class
        => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}.");

    /// <summary>Puts the pointer down over the piece's press sphere; the press lands in the next frame.</summary>
    public void PressOn(SceneObject piece)
    {
        var target = piece.GetComponent<SphereCollider>()?.WorldCenter ?? piece.Transform.Position;
        var point = Host.ScreenPointOf(target);
        var ray = Platform.MainCamera!.ScreenPointToRay(point, Platform.Pointer.ScreenWidth, Platform.Pointer.ScreenHeight);
        Assert.True(Platform.Physics.Raycast(ray, out var hit), $"Nothing under the pointer at {point}.");
        Assert.Same(piece, hit.Collider.SceneObject);
        Host.PointerDown(point);
    }

    public void Release() => Host.PointerUp();

    public int Placed => Manager.TotalCounter - Manager.DoorCounter;

    public int LogCount(string line) => Host.Log.Count(line);

    public Tutorial Tutorial => Tutorial.Instance is { } tutorial && tutorial.SceneObject.Scene == Host.Scene
        ? tutorial
        : throw new InvalidOperationException("The level scene has no tutorial.");

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
