/*
 * Plays level 1 to its end with simulated keys and checks the finish panel against the manager's
 * own figures, while separate theories pin the arithmetic of the reward and the wording. Win does
 * the playing: it waits if asked, has HoldHome bring displaced pieces home until no door is left,
 * and returns the panel with the stars, closing time and par. It needs a host whose level is
 * already running. The second win runs on the same host, so it meets the record the first one
 * left.
 */
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Game.Cameras;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Input;
using Snapline.Game.Levels;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Input;
using Snapline.Game.Tests.Levels;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.UI;

/// <summary>The finish panel's stars: what it shows of this win and the best, and how the reward grows with them.</summary>
public sealed class FinishStarsTests
{
    /// <summary>
    /// Bounds one hold at 360 frames, so a piece that does not get home fails the test instead of
    /// hanging it.
    /// </summary>
    private const int MaxHoldFrames = 60 * 6;

    [Fact]
    public void The_panel_shows_the_stars_earned_and_a_slower_win_keeps_the_best()
    {
        var host = LevelPlayTests.Start(1);
        var fast = Win(host, waitFirst: 0f);
        Assert.Equal(StarRating.Max, fast.Stars);
        Assert.Equal(FinishPanel.CloseWords(fast.Close, fast.Par), fast.Panel._praiseText!.Text);
        Assert.Equal(FinishPanel.BestWords(StarRating.Max, fast.Close), fast.Panel._bestText!.Text);

        // The same level again, the first piece held only after three times its par: one star, the best stays.
        host.Prefs.Set(PrefKeys.Level, 1);
        host.Platform.Scenes.Load(GameScene.Name);
        // The earlier scene's manager could also answer IsGame, so the wait asks for one that
        // belongs to the host's current scene.
        host.StepUntil(() => GameManager.Instance is { IsGame: true } m && m.SceneObject.Scene == host.Scene, 10, "the level again");
        var slow = Win(host, waitFirst: fast.Par * 3f);
        Assert.Equal(1, slow.Stars);
        Assert.StartsWith("Closed in ", slow.Panel._praiseText!.Text, StringComparison.Ordinal);
        Assert.Equal(FinishPanel.BestWords(StarRating.Max, fast.Close), slow.Panel._bestText!.Text);
        host.Platform.Shutdown();
    }

    /// <summary>
    /// Stars 0 and 1 both pay the plain reward. Two stars on 7 make 10.5, cut to 10, and a sum past
    /// int.MaxValue stops there instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(60, 0, 60)]
    [InlineData(60, 1, 60)]
    [InlineData(60, 2, 90)]
    [InlineData(60, 3, 120)]
    [InlineData(7, 2, 10)]
    [InlineData(int.MaxValue, 3, int.MaxValue)]
    public void The_reward_grows_by_half_for_each_star_past_the_first(int reward, int stars, int paid)
        => Assert.Equal(paid, GameUI.StarReward(reward, stars));

    /// <summary>
    /// Halves are judged on the float's exact value: 1.05f lies just under 1.05 and reads 1 s,
    /// while 3.45f lies just over 3.45 and reads 3.5 s.
    /// </summary>
    [Theory]
    [InlineData(7.25f, "7.3 s")]
    [InlineData(9f, "9 s")]
    [InlineData(12.96f, "13 s")]
    [InlineData(0.04f, "0 s")]
    [InlineData(1.05f, "1 s")]
    [InlineData(3.45f, "3.5 s")]
    public void Seconds_read_to_one_decimal_halves_rounded_up(float seconds, string words)
        => Assert.Equal(words, FinishPanel.SecondsWords(seconds));

    [Theory]
    [InlineData(0, null, "")]
    [InlineData(1, 20.5f, "Best: 1 star in 20.5 s")]
    [InlineData(3, 6f, "Best: 3 stars in 6 s")]
    [InlineData(2, null, "Best: 2 stars")]
    public void The_best_line_names_the_stars_and_the_time(int stars, float? seconds, string words)
        => Assert.Equal(words, FinishPanel.BestWords(stars, seconds));

    private static (FinishPanel Panel, int Stars, float Close, float Par) Win(HeadlessHost host, float waitFirst)
    {
        var manager = GameManager.Instance!;
        host.StepSeconds(waitFirst);
        var keys = KeyPlayTests.KeyPlayOf(host);
        while (manager.DoorCounter > 0)
        {
            // Tab is pressed only when nothing is highlighted or the highlighted piece is already
            // home; otherwise it would move the highlight off a piece that still needs holding.
            if (keys.Highlighted is not { } next || !PiecePress.IsDisplaced(next))
            {
                host.PressKey(Keys.Tab);
            }

            HoldHome(host, keys.Highlighted!);
        }

        host.StepUntil(() => GameUI.Instance!._finishPanel!.SceneObject.Active, 60 * 8, "the finish panel");
        var panel = GameUI.Instance!._finishPanel!;
        Assert.Equal(CameraStates.Finish, CameraControl.Instance!.CameraState);
        Assert.Equal(manager.StarsEarned, panel.LitStars);
        // Each star is compared at its own alpha, so a fade cannot change the count.
        Assert.Equal(manager.StarsEarned, panel._stars.Count(s => s.Color == FinishPanel.EarnedStarColor.WithAlpha(s.Color.A)));
        Assert.Equal(StarRating.For(manager.CloseSeconds!.Value, manager.Par), manager.StarsEarned);
        var reward = GameTestHost.RewardIn(panel._moneyText!.Text);
        // The random factor runs from 10 to 29, so level 1 with three stars pays from 20 to 58.
        Assert.InRange(reward, GameUI.StarReward(10 * manager.Level, manager.StarsEarned), GameUI.StarReward(29 * manager.Level, manager.StarsEarned));
        return (panel, manager.StarsEarned, manager.CloseSeconds.Value, manager.Par);
    }

    private static void HoldHome(HeadlessHost host, SceneObject piece)
    {
        host.KeyDown(Keys.Space);
        host.StepUntil(() => !PiecePress.IsDisplaced(piece), MaxHoldFrames, $"{piece.Name} held home");
        host.KeyUp(Keys.Space);
        host.Step(2);
    }
}
