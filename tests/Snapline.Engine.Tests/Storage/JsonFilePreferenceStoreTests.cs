using Snapline.Engine.Hosting;
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;

namespace Snapline.Engine.Tests.Storage;

public sealed class JsonFilePreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-prefs-").FullName;
    private readonly RecordingLog _log = new();

    private string FilePath => Path.Combine(_folder, JsonFilePreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_change_is_on_disk_at_the_end_of_its_frame_and_reads_back()
    {
        var host = new HeadlessHost(prefs: new JsonFilePreferenceStore(_folder, _log));
        host.Platform.Prefs.SetInt("Level", 7);
        Assert.False(File.Exists(FilePath));

        host.Step();

        var reopened = new JsonFilePreferenceStore(_folder, _log);
        Assert.Equal(7, reopened.GetInt("Level"));
        Assert.False(reopened.HasKey("Money"));
        Assert.Equal(0, reopened.GetInt("Money"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Theory]
    [InlineData("{ \"Level\": 3, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_file_that_does_not_parse_is_kept_aside_and_the_game_starts_fresh(string content)
    {
        File.WriteAllText(FilePath, content);
        var stamp = new DateTime(2026, 12, 22, 10, 30, 5, DateTimeKind.Utc);

        var store = new JsonFilePreferenceStore(_folder, _log, () => stamp);

        Assert.False(store.HasKey("Level"));
        var aside = FilePath + ".corrupt-20261222T103005Z";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(aside, line);
        Assert.Contains("first launch", line);

        store.SetInt("Level", 1);
        store.Flush();
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Two_corrupt_files_in_one_second_are_kept_under_two_names()
    {
        var stamp = new DateTime(2026, 12, 22, 10, 30, 5, DateTimeKind.Utc);
        File.WriteAllText(FilePath, "first {");
        _ = new JsonFilePreferenceStore(_folder, _log, () => stamp);
        File.WriteAllText(FilePath, "second {");
        _ = new JsonFilePreferenceStore(_folder, _log, () => stamp);

        Assert.Equal("first {", File.ReadAllText(FilePath + ".corrupt-20261222T103005Z"));
        Assert.Equal("second {", File.ReadAllText(FilePath + ".corrupt-20261222T103005Z-2"));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_read_when_they_hold_a_number_and_named_in_one_line_with_a_copy_kept()
    {
        var keys = string.Join(", ", Enumerable.Range(0, 30).Select(i => $"\"Junk{i}\": null"));
        var content = $"{{ \"Level\": 4, \"Money\": 1.5, \"Stars\": \"12\", \"Sound\": \"on\", \"Big\": 9999999999, \"\\ud800\": 1, {keys} }}";
        File.WriteAllText(FilePath, content);

        var store = new JsonFilePreferenceStore(_folder, _log);

        Assert.Equal(4, store.GetInt("Level"));
        Assert.Equal(2, store.GetInt("Money"));
        Assert.Equal(12, store.GetInt("Stars"));
        Assert.Equal(int.MaxValue, store.GetInt("Big"));
        Assert.False(store.HasKey("Sound"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("\"Money\" = 1.5 as 2", line);
        Assert.Contains("\"Sound\" = \"on\" dropped", line);
        Assert.Contains("and 25 more", line);
        Assert.True(line.Length < 2000, line);
        var copy = Assert.Single(Directory.GetFiles(_folder, "prefs.json.as-found-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Null(store.SaveProblem);
    }

    [Theory]
    [InlineData("{ \"Level\": 9 }", 9)]
    [InlineData("\uFEFF{ \"Level\": 9 }", 9)]
    public void A_file_with_or_without_a_byte_order_mark_reads_as_it_is(string content, int level)
    {
        File.WriteAllText(FilePath, content, new System.Text.UTF8Encoding(false));

        var store = new JsonFilePreferenceStore(_folder, _log);

        Assert.Equal(level, store.GetInt("Level"));
        Assert.Empty(_log.Lines);
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_rename_is_followed_by_syncing_the_folder_and_leaves_no_temp_file()
    {
        var store = new JsonFilePreferenceStore(_folder, _log);
        for (var i = 1; i <= 50; i++)
        {
            store.SetInt("Level", i);
            store.Flush();
        }

        Assert.Equal(50, new JsonFilePreferenceStore(_folder, _log).GetInt("Level"));
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
        Assert.True(OperatingSystem.IsLinux() == NativeMethods.SyncFolder(_folder), "the folder sync answers on Linux");
    }

    [Fact]
    public void Data_folder_prefers_the_command_line_then_the_environment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/a"), DataFolder.Resolve("/tmp/a", _ => "/tmp/b"));
        Assert.Equal(Path.GetFullPath("/tmp/b"), DataFolder.Resolve(null, _ => "/tmp/b"));
        Assert.EndsWith("snapline", DataFolder.Resolve(null, _ => null));
    }
}
