using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Content;
using Snapline.Game.Core;
using Snapline.Game.Services;

namespace Snapline.Game.Tests.Support;

/// <summary>The game on a headless host: content installed, booted into the level scene, torn down on dispose.</summary>
internal sealed class GameHost : IDisposable
{
    private GameHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No game manager yet.");

    public double Time => Host.Platform.Clock.Time;

    /// <summary>
    /// Boots from the boot scene into "Game" and runs the level's first frame. <paramref name="templates"/>
    /// may replace level models before the level loads.
    /// </summary>
    public static GameHost Boot(IPreferenceStore? prefs = null, Action<TemplateLibrary>? templates = null, float frameSeconds = 1f / 60f, int seed = 1)
    {
        ServiceClients.Reset();
        TenjinInit.ResetProcess();
        var host = GameBoot.ToLevelScene(p => templates?.Invoke(p.Templates), frameSeconds, seed, prefs);
        host.Step();
        return new GameHost(host);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since now.</summary>
    public void Wait(float seconds)
    {
        var until = Time + seconds;
        Host.StepUntil(() => Time >= until - 1e-4f, (int)(seconds / Host.FrameSeconds) + 5, $"{seconds} s to pass");
    }

    public void Dispose() => Host.Platform.Shutdown();
}
