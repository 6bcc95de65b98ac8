using Snapline.Engine;
using Snapline.Engine.Scenes;
using Snapline.Game.Progress;
using Snapline.Game.Services;

namespace Snapline.Game.Flow;

/// <summary>The boot object: starts the reporting clients, writes the first-launch progress and loads the level scene.</summary>
public sealed class SDK : Behaviour
{
    /// <summary>Scene loaded at the first frame.</summary>
    public const string GameScene = "Game";

    /// <summary>The boot object of <paramref name="platform"/>, or null when its game was not started from the boot scene.</summary>
    public static SDK? Of(Platform platform) => platform.Services.Get<Registered>().Sdk is { SceneObject.Exists: true } sdk ? sdk : null;

    /// <summary>Empty by design: kept for content that reports its own events.</summary>
    public static void LogAppEvent(string logEventName, float valueToSum, Dictionary<string, object> parameters)
    {
        _ = logEventName;
        _ = valueToSum;
        _ = parameters;
    }

    public void FBStart(int level) => SendAppEvent("Level_Start", level);

    public void FBComplete(int level) => SendAppEvent("Level_Complete", level);

    public void FBFail(int level) => SendAppEvent("Level_Fail", level);

    public void FBCompleteStage(int level, int stage)
        => ServiceClients.Of(Platform).AppEvents.LogAppEvent("LevelStageComplete", 0f, new Dictionary<string, int> { ["Level_number"] = level, ["MiniGame Complete"] = stage });

    protected override void OnCreate()
    {
        // The first one stays: it survives every scene load, a copy in a reloaded boot scene does not.
        if (Of(Platform) is null)
        {
            Platform.Services.Get<Registered>().Sdk = this;
        }

        StartAppEvents();
        WriteFirstLaunchProgress();
        ServiceClients.Of(Platform).Analytics.Initialize();
        Platform.Scenes.MarkSurvivesLoad(SceneObject);
    }

    protected override void OnStart() => Platform.Scenes.Load(GameScene);

    private void StartAppEvents()
    {
        var client = ServiceClients.Of(Platform).AppEvents;
        if (client.IsInitialized)
        {
            client.ActivateApp();
        }
        else
        {
            client.Initialize(client.ActivateApp);
        }
    }

    private void SendAppEvent(string name, int level)
        => ServiceClients.Of(Platform).AppEvents.LogAppEvent(name, 0f, new Dictionary<string, int> { ["Level_number"] = level });

    private void WriteFirstLaunchProgress()
    {
        if (Prefs.Has(PrefKeys.Level))
        {
            return;
        }

        Prefs.Set(PrefKeys.Money, 0);
        Prefs.Set(PrefKeys.Level, 1);
        Prefs.Set(PrefKeys.LevelsCount, 12);
        Prefs.Set(PrefKeys.Vibrate, 1);
        Prefs.Set(PrefKeys.Sound, 1);
    }

    private sealed class Registered
    {
        public SDK? Sdk { get; set; }
    }
}
