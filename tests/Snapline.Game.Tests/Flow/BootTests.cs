/*
 * Boots the game on an in-memory preference store and checks which values a launch writes and
 * which it leaves alone. The Level key decides: without it all five defaults are written, with it
 * nothing is. Tests seed the store before Boot, then compare the store, the manager and the log.
 */
using Snapline.Engine.Storage;
using Snapline.Game.Flow;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Flow;

public class BootTests
{
    [Fact]
    public void First_launch_writes_the_defaults_and_opens_level_1()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = GameTestHost.Boot(prefs, TestLevels.Register(doors: 2));

        Assert.Equal(new Dictionary<string, int> { ["Money"] = 0, ["Level"] = 1, ["LevelsCount"] = 12, ["Vibrate"] = 1, ["Sound"] = 1 }, prefs.Values);
        Assert.Equal(1, game.Manager.Level);
        Assert.True(game.Manager.Sound);
        Assert.True(game.Manager.Vibrate);
        Assert.Equal("Game", game.Host.Scene.Name);
        Assert.True(SDK.Of(game.Platform)!.SceneObject.Exists, "the boot object survives the scene load");
    }

    [Fact]
    public void Second_launch_writes_nothing_and_keeps_the_switches()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set("Level", 4);
        prefs.Set("Money", 120);
        prefs.Set("Sound", 0);
        // Taken after seeding, so only writes made by the launch itself would raise the count.
        var writes = prefs.Writes;

        using var game = GameTestHost.Boot(prefs, TestLevels.Register(doors: 2));

        Assert.Equal(writes, prefs.Writes);
        Assert.Equal(4, game.Manager.Level);
        Assert.False(game.Manager.Sound);
        // Vibrate was never stored here; a missing switch reads as off, and the present Level key
        // keeps the default of 1 from being written.
        Assert.False(game.Manager.Vibrate);
    }

    [Fact]
    public void A_missing_level_key_rewrites_all_five_defaults()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set("Money", 999);
        prefs.Set("Sound", 0);

        using var game = GameTestHost.Boot(prefs, TestLevels.Register(doors: 2));

        // Money 999 and Sound 0 are overwritten, not kept.
        Assert.Equal(0, prefs.Get("Money"));
        Assert.Equal(1, prefs.Get("Sound"));
    }

    [Fact]
    public void Level_scene_logs_the_level()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set("Level", 3);
        prefs.Set("LevelsCount", 12);

        using var game = GameTestHost.Boot(prefs, TestLevels.Register(doors: 2));

        Assert.Equal(1, game.Host.Log.Count("Level = 3"));
    }
}
