using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Bots;
using Snapline.Game.Cameras;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Levels.Format;
using Snapline.Game.Progress;
using Snapline.Game.UI;

namespace Snapline.Game.Levels.Generation;

/// <summary>What the built-in player made of a level on a headless host of its own.</summary>
/// <param name="Won">Whether the verdict was a win.</param>
/// <param name="CloseSeconds">Seconds from the level's start to its last piece placed, or null when the fence never closed.</param>
/// <param name="Frames">Frames run, at 1/60 s.</param>
public readonly record struct TrialResult(bool Won, float? CloseSeconds, int Frames);

/// <summary>
/// Plays one level file to its verdict with the built-in player on a headless host of its own, with a
/// store in memory: nothing of the player's progress or reports is touched.
/// </summary>
public static class LevelTrial
{
    private const string TrialScene = "LevelTrial";

    // After the countdown (or a minute without one) the verdict follows within a few seconds.
    private const float VerdictSeconds = 8f;
    private const float NoCountdownSeconds = 90f;

    /// <summary>Plays <paramref name="level"/> as level number <paramref name="number"/> with the random seed <paramref name="seed"/>.</summary>
    internal static TrialResult Play(LevelFile level, int number, int seed, Template stickman)
    {
        // Disposing the host ends the trial and gives the context back to the game's platform when one runs it.
        using var host = new HeadlessHost(seed: seed, prefs: new MemoryPreferenceStore());
        host.Platform.Scenes.Register(TrialScene, scene =>
        {
            GameScene.BuildPlay(scene);
            scene.FindComponent<GameManager>().Required()._trial = true;
        });
        host.Platform.Templates.Register(stickman);
        host.Platform.Templates.Register(new LevelTemplate(level, stickman));
        host.Prefs.Set(PrefKeys.Level, number);
        host.Prefs.Set(PrefKeys.Sound, 0);
        host.Prefs.Set(PrefKeys.Vibrate, 0);
        host.Platform.Scenes.LoadNow(TrialScene);
        var player = new AutoPlayer();
        var limit = (int)((level.Countdown ?? NoCountdownSeconds) * 60f) + (int)(VerdictSeconds * 60f);
        for (var frame = 1; frame <= limit; frame++)
        {
            player.Step(host);
            if (GameManager.Instance is { } manager && CameraControl.Instance is { CameraState: not CameraStates.Start and var state })
            {
                return new TrialResult(state == CameraStates.Finish, manager.CloseSeconds, frame);
            }
        }

        return new TrialResult(false, GameManager.Instance?.CloseSeconds, limit);
    }
}
