/*
 * Lets the bot win one level that was started over stored progress, then checks what was stored
 * and which level follows. A session store lies over the kept store: the chosen level goes into
 * the session, while the progress and money that must last are read back from the kept one. The
 * bot plays until NEXT replaces the GameManager instance.
 */
using Snapline.Engine.Storage;
using Snapline.Game.Bots;
using Snapline.Game.Flow;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Progress;

/// <summary>A level played over the progress kept, as <c>--level</c> plays it: won, the progress never goes back.</summary>
public sealed class LevelProgressTests
{
    // reached, played: the progress kept afterwards and the level that plays next.
    [Theory]
    [InlineData(5, 1, 5, 2)]
    [InlineData(5, 4, 5, 5)]
    [InlineData(5, 5, 6, 6)]
    [InlineData(5, 7, 8, 8)]
    [InlineData(13, 1, 13, 2)]
    public void A_won_level_stores_the_larger_of_the_progress_and_the_next_level(int reached, int played, int keptAfter, int playsNext)
    {
        var kept = new MemoryPreferenceStore();
        foreach (var (key, value) in new[] { (PrefKeys.Level, reached), (PrefKeys.Money, 100), (PrefKeys.LevelsCount, 12), (PrefKeys.Sound, 1), (PrefKeys.Vibrate, 1) })
        {
            kept.Set(key, value);
        }

        var session = new SessionPreferenceStore(kept);
        // Set before the scene loads, because the manager must come up on the played level and not
        // on the stored one.
        LevelProgress.Play(session, played);
        using var game = GameTestHost.ToLevelScene(prefs: session);
        game.Step();
        var first = game.Manager;
        Assert.Equal(played, first.Level);

        var player = new AutoPlayer();
        var reward = 0;
        for (var frame = 0; frame < 60 * 60 && GameManager.Instance == first; frame++)
        {
            // Read before the bot's step, since that step may press NEXT and take the panel away;
            // the last reward seen is kept.
            reward = GameTestHost.Ui._finishPanel is { SceneObject.Active: true } panel ? GameTestHost.RewardIn(panel._moneyText!.Text) : reward;
            player.Step(game.Host);
        }

        Assert.True(GameManager.Instance != first, $"level {played} was not won and left by NEXT");
        // With 5 reached and level 1 won, the larger of 5 and 2 stays stored, yet level 2 plays
        // next.
        Assert.Equal(keptAfter, kept.Get(PrefKeys.Level));
        Assert.Equal(keptAfter, LevelProgress.Reached(session));
        Assert.Equal(100 + reward, kept.Get(PrefKeys.Money));
        Assert.True(reward >= 10 * played, $"a reward of {reward} for level {played}");
        game.Step();
        Assert.Equal(playsNext, GameTestHost.CurrentManager.Level);
    }
}
