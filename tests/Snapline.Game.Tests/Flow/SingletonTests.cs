/*
 * Checks that the static Instance properties lead to the game in play when several games exist in
 * one process. On one thread the game made or stepped last owns them, and disposing a game hands
 * them back to the earlier one; on two threads each sees its own. Singletons lists the instances
 * with their names, and the tests compare the platform of each with the platform expected.
 */
using Snapline.Engine;
using Snapline.Engine.Scenes;
using Snapline.Game.Cameras;
using Snapline.Game.Flow;
using Snapline.Game.Services;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Flow;

public class SingletonTests
{
    // Long enough for a loaded machine to boot two games; only reached when one side hangs.
    private static readonly TimeSpan _guard = TimeSpan.FromMinutes(1);

    [Fact]
    public void Two_games_on_one_thread_each_find_their_own_singletons()
    {
        using var a = GameTestHost.Play(tutorial: true);
        using var b = GameTestHost.Play(tutorial: true);
        AssertAllBelongTo(b.Platform);

        // Stepping is what switches ownership: b was made last, so a must run a frame before its
        // own objects are found.
        a.Step();
        AssertAllBelongTo(a.Platform);

        b.Step();
        AssertAllBelongTo(b.Platform);
    }

    [Fact]
    public void A_game_made_and_ended_meanwhile_hands_the_singletons_back()
    {
        using var game = GameTestHost.Play(tutorial: true);
        using (var meanwhile = GameTestHost.Play(tutorial: true))
        {
            meanwhile.Step();
        }

        // No step in between: ending the other game must itself give the instances back.
        AssertAllBelongTo(game.Platform);
        Assert.Same(game.Manager, GameManager.Instance);
    }

    [Fact]
    public async Task Games_on_two_threads_at_once_each_find_their_own_singletons()
    {
        // Both games are booted before either looks, so a process-wide slot would hold the later one for both.
        using var booted = new Barrier(2);
        var owners = new Platform?[2][];
        var platforms = new Platform[2];
        // LongRunning asks for a thread of its own for each game, since both block on the barrier.
        // Each task writes only its own array slot, so no lock is needed.
        var threads = Enumerable.Range(0, 2).Select(i => Task.Factory.StartNew(
            () =>
            {
                try
                {
                    using var game = GameTestHost.Play(tutorial: true);
                    platforms[i] = game.Platform;
                    Assert.True(booted.SignalAndWait(_guard), "the other game never booted");
                    game.Step(2);
                    owners[i] = [.. Singletons().Select(s => s.Found?.Platform)];
                    // Keeps this game alive until the other has looked too, so disposal can't
                    // disturb what the other finds.
                    Assert.True(booted.SignalAndWait(_guard), "the other game never looked");
                }
                catch
                {
                    // The other side goes on alone rather than waiting out the guard.
                    booted.RemoveParticipant();
                    // Rethrown so the task faults and WhenAll reports the failure.
                    throw;
                }
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default)).ToArray();

        await Task.WhenAll(threads).WaitAsync(_guard);
        for (var i = 0; i < 2; i++)
        {
            Assert.All(owners[i], owner => Assert.Same(platforms[i], owner));
        }
    }

    private static void AssertAllBelongTo(Platform platform)
    {
        foreach (var (name, found) in Singletons())
        {
            // Null is checked first, so a missing instance is named instead of failing on
            // found.Platform.
            Assert.True(found is not null, $"{name}.Instance is null");
            Assert.True(ReferenceEquals(platform, found.Platform), $"{name}.Instance belongs to another platform");
        }
    }

    private static (string Name, Behaviour? Found)[] Singletons() =>
    [
        (nameof(GameManager), GameManager.Instance),
        (nameof(CameraControl), CameraControl.Instance),
        (nameof(SettingsPanel), SettingsPanel.Instance),
        (nameof(LevelSelect), LevelSelect.Instance),
        (nameof(GameUI), GameUI.Instance),
        (nameof(Tutorial), Tutorial.Instance),
        (nameof(MilestonePanel), MilestonePanel.Instance),
        (nameof(UIControlScript), UIControlScript.Instance),
        (nameof(SoundController), SoundController.Instance),
    ];
}
