/*
 * Plays each shipped level from start to end on a headless host and checks the outcome. Start
 * boots a level and waits until the game runs; Run then steps the autoplay player until a
 * condition holds or the frame budget is spent. One test follows the win into its celebration, the
 * other waits after the last piece and counts the stickmen. Expected values come from the level
 * files themselves, read again through LevelLoader, where level n sits at index n - 1.
 */
using Snapline.Engine.Animation;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Bots;
using Snapline.Game.Cameras;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Levels.Format;
using Snapline.Game.Pieces;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Levels;

/// <summary>The shipped levels played through the pointer by the autoplay player.</summary>
public sealed class LevelPlayTests
{
    /// <summary>
    /// A budget of 5400 player steps per level; running out of it fails the test.
    /// </summary>
    private const int MaxPlacingFrames = 60 * 90;

    public static TheoryData<int> Levels => ShippedLevelTests.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Placing_every_piece_wins_and_the_level_celebrates(int level)
    {
        var host = Start(level);
        var player = new AutoPlayer();
        var manager = GameManager.Instance!;

        Run(host, player, () => manager.DoorCounter == 0, $"level {level}: every piece placed");
        // The camera leaves Start for a win and for a loss alike, so this wait does not tell which
        // it was. The assertion after it does.
        host.StepUntil(() => CameraControl.Instance!.CameraState != CameraStates.Start, 120, $"level {level}: the verdict");

        Assert.Equal(CameraStates.Finish, CameraControl.Instance!.CameraState);
        var root = manager.LevelPicture!;
        var celebration = root.Find<Animator>()!;
        Assert.True(celebration.Enabled);
        var risers = Risers(root, level);
        // Heights are taken before the clip has had its 1.5 seconds, because the check below is on
        // the difference: a riser must gain more than one unit.
        var before = risers.Select(r => r.LocalPosition.Y).ToArray();
        host.StepSeconds(1.5f);
        Assert.Equal(LevelWinClip.State, celebration.CurrentState);
        Assert.Equal(2, Confetti(host).PlayCount);
        for (var i = 0; i < risers.Count; i++)
        {
            Assert.True(risers[i].LocalPosition.Y > before[i] + 1f, $"level {level}: {risers[i].SceneObject.Name} did not rise");
        }

        Assert.Equal(0, host.Log.Count("Change camera state to GameOver"));
        host.Platform.Shutdown();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_closed_fence_keeps_every_stickman_on_the_platform(int level)
    {
        var host = Start(level);
        var player = new AutoPlayer();
        var manager = GameManager.Instance!;

        Run(host, player, () => manager.DoorCounter == 0, $"level {level}: every piece placed");
        // The counter reaches zero when the last piece is placed. The extra five seconds give
        // stickmen time to slip through a fence that does not hold.
        host.StepSeconds(5f);

        var stickmen = manager._stickmanAnimatorsList.Select(a => a.SceneObject).ToList();
        Assert.Equal(Files[level - 1].Stickmen, stickmen.Count);
        // A stickman counts as lost if it was deactivated or has sunk below -0.5. The total is
        // checked first, so one missing from the list is noticed too.
        var lost = stickmen.Where(s => !s.Active || s.Transform.Position.Y < -0.5f).ToList();
        Assert.True(lost.Count == 0, $"level {level}: {lost.Count} of {stickmen.Count} stickmen left the platform, the first at {lost.FirstOrDefault()?.Transform.Position}");
        host.Platform.Shutdown();
    }

    private static IReadOnlyList<LevelFile> Files => LevelLoader.LoadFolder(LevelLoader.DefaultFolder);

    /// <summary>
    /// Returns a host whose GameManager exists and is in play, so callers can use
    /// GameManager.Instance without a null check.
    /// </summary>
    internal static HeadlessHost Start(int level, int seed = 1)
    {
        var host = ShippedLevelTests.LoadGame(level, seed);
        host.StepUntil(() => GameManager.Instance is { IsGame: true }, 5, "the level to start");
        return host;
    }

    private static void Run(HeadlessHost host, AutoPlayer player, Func<bool> until, string waitingFor)
    {
        for (var frame = 0; frame < MaxPlacingFrames; frame++)
        {
            player.Step(host);
            if (until())
            {
                return;
            }
        }

        var manager = GameManager.Instance!;
        // Reached when the budget runs out. The counts tell a player that stopped pressing from
        // one whose presses placed nothing.
        Assert.Fail($"{waitingFor}: still {manager.DoorCounter} of {manager.TotalCounter} pieces out after {MaxPlacingFrames} frames and {player.Presses} presses");
    }

    private static ParticleEffect Confetti(HeadlessHost host) => host.Scene.FindComponent<ParticleEffect>()!;

    private static List<Transform> Risers(SceneObject root, int level)
    {
        var file = LevelLoader.LoadFolder(LevelLoader.DefaultFolder)[level - 1];
        return [.. file.WinEffects.Rise.Select(path => Find(root.Transform, path))];
    }

    /// <summary>
    /// Walks down one child name per path segment, so Flag/Cloth means the child Flag and then its
    /// child Cloth. A missing name throws; of several equal names the first is taken.
    /// </summary>
    private static Transform Find(Transform root, string path)
        => path.Split('/').Aggregate(root, (node, name) => node.Children.First(c => c.SceneObject.Name == name));
}
