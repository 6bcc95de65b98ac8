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
    public void Values_that_are_not_32_bit_integers_read_as_absent_and_are_named_in_one_line()
    {
        File.WriteAllText(FilePath, "{ \"Level\": 4, \"Money\": 1.5, \"Sound\": \"on\", \"Big\": 9999999999 }");

        var store = new JsonFilePreferenceStore(_folder, _log);

        Assert.Equal(4, store.GetInt("Level"));
        Assert.False(store.HasKey("Money"));
        Assert.False(store.HasKey("Sound"));
        Assert.False(store.HasKey("Big"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("\"Money\"", line);
        Assert.Contains("\"Sound\"", line);
        Assert.Contains("\"Big\"", line);
    }

    [Fact]
    public void Data_folder_prefers_the_command_line_then_the_environment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/a"), DataFolder.Resolve("/tmp/a", _ => "/tmp/b"));
        Assert.Equal(Path.GetFullPath("/tmp/b"), DataFolder.Resolve(null, _ => "/tmp/b"));
        Assert.EndsWith("snapline", DataFolder.Resolve(null, _ => null));
    }
}
