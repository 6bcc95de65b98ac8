using Snapline.Engine.Hosting;
using Snapline.Engine.Replays;
using Snapline.Engine.Storage;
using Snapline.Game.Flow;
using Snapline.Game.Progress;

namespace Snapline.Game.Tests.Replays;

/// <summary>A session's own setting (--reduced-motion, --no-reporting) comes back held in the replay's store, whatever the store kept.</summary>
public sealed class HeldSettingReplayTests
{
    [Theory]
    [InlineData(PlayerSettings.ReducedMotion, 1, null)]
    [InlineData(PlayerSettings.SendStatistics, 0, null)]
    [InlineData(PlayerSettings.ColourBlindCrowds, 1, 0)]
    [InlineData(PrefKeys.Level, 5, 9)]
    public void The_starting_store_holds_what_the_session_held_and_hashes_the_same(string key, int held, int? kept)
    {
        var inner = new MemoryPreferenceStore();
        inner.Set(PrefKeys.Level, 2);
        if (kept is { } value)
        {
            inner.Set(key, value);
        }

        var live = new SessionPreferenceStore(inner);
        live.Hold(key, held);
        using var host = new HeadlessHost(prefs: live);

        var replayed = GameReplay.StartingStore(GameReplay.Header(host.Platform));

        Assert.Equal(held, replayed.Get(key));
        Assert.True(replayed.IsHeld(key));
        Assert.Equal(kept, replayed.Kept(key));
        Assert.Equal(StateHash.Of(live, PrefKeys.All), StateHash.Of(replayed, PrefKeys.All));

        // Written during the run, the key stops being the session's, in the replay as live.
        live.Set(key, 7);
        replayed.Set(key, 7);
        Assert.Equal(StateHash.Of(live, PrefKeys.All), StateHash.Of(replayed, PrefKeys.All));
    }
}
