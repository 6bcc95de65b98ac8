using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Levels;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Flow;

public class LevelModelTests
{
    [Theory]
    [InlineData(1, 12, "1")]
    [InlineData(12, 12, "12")]
    [InlineData(13, 12, "1")]
    [InlineData(24, 12, "12")]
    [InlineData(25, 12, "1")]
    [InlineData(0, 12, "12")] // level 0 would name a model no template has: wrap to a positive one
    [InlineData(-1, 12, "11")]
    [InlineData(5, 0, "5")] // a count of 0 or below falls back to the 12 shipped models
    [InlineData(14, -3, "2")]
    [InlineData(int.MinValue, 12, "4")]
    public void Level_loads_the_model_of_its_turn(int level, int levelsCount, string model)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set("Level", level);
        prefs.Set("LevelsCount", levelsCount);

        using var game = GameTestHost.Boot(prefs, TestLevels.Register(doors: 1));

        Assert.Equal(model, game.Manager.LevelPicture!.Name);
        Assert.Equal(level, game.Manager.Level);
        Assert.Equal(1, game.Manager.TotalCounter);
    }

    [Fact]
    public void A_missing_model_is_a_clear_error_naming_it()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set("Level", 13);
        prefs.Set("LevelsCount", 13);

        // The shipped levels are "1" to "12"; the thirteenth model exists nowhere.
        var error = Assert.Throws<TemplateNotFoundException>(() => GameTestHost.Boot(prefs, TestLevels.Register(doors: 1, models: 4)));

        Assert.Contains("Level 13", error.Message);
        Assert.Contains("\"13\"", error.Message);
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
