/*
 * Checks how LevelRecords keeps stars and times, first in a memory store and then through a
 * preference file on disk. The file tests write the JSON by hand or flush a store, then open a
 * store on the same folder and read the records from it. The folder belongs to one test case, as
 * xUnit builds a new instance of the class for each, and Dispose removes it.
 */
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;
using Snapline.Game.Progress;

namespace Snapline.Game.Tests.Progress;

/// <summary>The best stars and close time of each level, kept in the store beside the progress.</summary>
public sealed class LevelRecordsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snapline-records-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The cases that use a memory store do not create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // Wins of one level with a par of 10 s, in order: the best stars and best time kept after all of them.
    [Theory]
    [InlineData(new[] { 25f }, 1, 25f)]
    [InlineData(new[] { 25f, 12f }, 2, 12f)]
    [InlineData(new[] { 9f, 25f }, 3, 9f)]
    [InlineData(new[] { 15f, 10f, 30f, 11f }, 3, 10f)]
    [InlineData(new[] { 19.5f, 19.9f }, 2, 19.5f)]
    public void A_record_keeps_the_best_of_every_win(float[] wins, int bestStars, float bestSeconds)
    {
        var records = new LevelRecords(new MemoryPreferenceStore());
        foreach (var seconds in wins)
        {
            // With a par of 10 s, 9 and 10 earn three stars, 12 and 19.9 two, and 25 one. A slower
            // win later in the list must lower neither value.
            records.Record(7, seconds, par: 10f);
        }

        Assert.Equal(bestStars, records.BestStars(7));
        Assert.Equal(bestSeconds, records.BestSeconds(7)!.Value, 3);
        // The levels on either side of 7 stay empty, so a record is kept under its own level.
        Assert.Equal(0, records.BestStars(6));
        Assert.Null(records.BestSeconds(8));
    }

    [Fact]
    public void A_store_from_before_the_records_reads_with_none_and_keeps_its_progress()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, JsonFilePreferenceStore.FileName), """{ "Level": 9, "LevelsCount": 12, "Money": 40, "Sound": 1, "Vibrate": 1 }""");
        var records = new LevelRecords(Open());

        Assert.All(Enumerable.Range(1, 12), level => Assert.Equal(0, records.BestStars(level)));
        Assert.All(Enumerable.Range(1, 12), level => Assert.Null(records.BestSeconds(level)));
        // Reached comes from the stored Level: 9 gives levels 1 to 9, although LevelsCount is 12.
        Assert.Equal(Enumerable.Range(1, 9), records.Reached);
    }

    // Damaged values read as no record, never as more than three stars.
    [Theory]
    [InlineData("\"Stars.4\": 9, \"BestTime.4\": -5", 3, null)]
    [InlineData("\"Stars.4\": -2, \"BestTime.4\": 0", 0, null)]
    [InlineData("\"Stars.4\": \"three\", \"BestTime.4\": 3500", 0, 3.5f)]
    public void Damaged_records_read_as_the_nearest_sound_value(string fields, int stars, float? seconds)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, JsonFilePreferenceStore.FileName), "{ \"Level\": 5, " + fields + " }");
        var records = new LevelRecords(Open());

        Assert.Equal(stars, records.BestStars(4));
        // Times are stored in thousandths of a second, so 3500 reads as 3.5; zero and negative
        // times read as null.
        Assert.Equal(seconds, records.BestSeconds(4));
    }

    [Fact]
    public void Progress_and_stars_survive_a_restart()
    {
        var first = Open();
        first.Set(PrefKeys.Level, 1);
        LevelProgress.Won(first, 1);
        LevelProgress.Won(first, 2);
        new LevelRecords(first).Record(1, 4f, par: 5f);
        // 8 s is over the par of 5 s but under twice it, which gives two stars; the 4 s above is
        // within par and gives three.
        new LevelRecords(first).Record(2, 8f, par: 5f);
        // The second store reads the file, so the first one has to be written out before it opens.
        first.Flush();

        var again = Open();
        var records = new LevelRecords(again);
        // Winning levels 1 and 2 moves the progress from 1 to 3; level 3 is reached but has no
        // stars yet.
        Assert.Equal(3, LevelProgress.Reached(again));
        Assert.Equal([1, 2, 3], records.Reached);
        Assert.Equal((3, 2, 0), (records.BestStars(1), records.BestStars(2), records.BestStars(3)));
        Assert.Equal((4f, 8f), (records.BestSeconds(1), records.BestSeconds(2)));
    }

    private JsonFilePreferenceStore Open() => new(_folder, new NullLog());
}
