using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Levels;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Flow;

public class LevelModelTests
{
    [Theory]
    [InlineData(1, 12, "1")]
    [InlineData(12, 12, "12")]
    [InlineData(7, 3, "7")] // the stored count no longer folds a level onto an earlier model
    [InlineData(0, 12, "12")] // level 0 would name a model no template has: wrap to a positive one
    [InlineData(-1, 12, "11")]
    [InlineData(5, 0, "5")]
    [InlineData(int.MinValue, 12, "4")]
    public void Level_loads_the_model_of_its_number(int level, int levelsCount, string model)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set("Level", level);
        prefs.Set("LevelsCount", levelsCount);

        using var game = GameTestHost.Boot(prefs, TestLevels.Register(doors: 1));

        Assert.Equal(model, game.Manager.LevelPicture!.Name);
        Assert.Equal(level, game.Manager.Level);
        Assert.Equal(1, game.Manager.TotalCounter);
    }

    // Past the test's twelve models come the authored levels, then generated ones: never an earlier layout again.
    [Theory]
    [InlineData(13, 12)]
    [InlineData(24, 12)]
    [InlineData(25, 12)]
    [InlineData(61, 24)]
    public void A_level_past_the_models_plays_its_own_layout_never_an_earlier_one(int level, int levelsCount)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set("Level", level);
        prefs.Set("LevelsCount", levelsCount);

        using var game = GameTestHost.Boot(prefs, TestLevels.Register(doors: 1));

        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Manager.LevelPicture!.Name);
        Assert.True(game.Manager.TotalCounter >= 3, $"level {level} has {game.Manager.TotalCounter} pieces, as a test model would");
    }

    [Fact]
    public void A_missing_model_is_a_clear_error_naming_it()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set("Level", 30);
        prefs.Set("LevelsCount", 13);

        // A level scene of its own, which lays no generated level: the thirtieth model exists nowhere.
        var error = Assert.Throws<TemplateNotFoundException>(() => GameTestHost.ToLevelScene(
            platform => platform.Scenes.Register(GameScene.Name, GameScene.Build),
            prefs: prefs).Step());

        Assert.Contains("Level 30", error.Message);
        Assert.Contains("\"30\"", error.Message);
        Assert.Contains("looked in", error.Message);
    }

    [Fact]
    public void Catalog_counts_the_models_numbered_without_a_gap()
    {
        var catalog = new TemplateLibrary();
        TestLevels.Register(doors: 1)(catalog);
        catalog.Register(TestLevels.Model("14", 1, 1));
        Assert.Equal(12, LevelCatalog.CountIn(catalog));
    }
}
