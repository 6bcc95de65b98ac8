/*
 * Checks the crash report writer against real folders: how many reports stay, what a report says,
 * and that a failed write returns null instead of throwing. Each test gets its own temporary
 * folder, deleted in Dispose, and passes the time in, so file names do not depend on the clock.
 */
using Snapline.Engine;
using Snapline.Engine.Logging;
using Snapline.Engine.Tests.Support;

namespace Snapline.Engine.Tests.Logging;

public sealed class CrashReportsTests : IDisposable
{
    private static readonly DateTime _start = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(8, 5)]
    public void Only_the_newest_five_reports_are_kept(int crashes, int kept)
    {
        var paths = new List<string>();
        // Reports one millisecond apart must still get separate names that sort by time, since the
        // comparison below relies on ordinal order. With 8 crashes, 0 to 2 are gone and 3 to 7
        // remain.
        for (var i = 0; i < crashes; i++)
        {
            paths.Add(CrashReports.Write(_folder, new InvalidOperationException($"crash {i}"), _start.AddMilliseconds(i))!);
        }

        Assert.Equal(paths.TakeLast(kept), Directory.GetFiles(_folder, "crash-*.txt").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_report_names_the_build_and_the_run_first_and_never_holds_a_secret()
    {
        const string key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
        var error = new InvalidOperationException($"the collector refused key {key}");

        var path = CrashReports.Write(_folder, error, _start, replayPath: "/data/replays/run.snapreplay", secrets: [key, ""]);

        var text = File.ReadAllText(path!);
        Assert.StartsWith($"Snapline {GameBuild.Version}{Environment.NewLine}Replay of this run: /data/replays/run.snapreplay", text, StringComparison.Ordinal);
        Assert.Contains("the collector refused key [redacted]", text, StringComparison.Ordinal);
        // The key came in through the exception's message, so redaction has to cover the error
        // text and not just the header.
        Assert.DoesNotContain(key, text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_takes_no_file_gives_no_report_and_no_second_crash()
        => Assert.Null(CrashReports.Write(Path.Combine(_folder, "missing", "deeper"), new InvalidOperationException("x"), _start));

    [SmallDiskFact]
    public void A_full_disk_gives_no_report_rather_than_an_empty_one()
    {
        using var disk = new SmallDisk();
        disk.Fill();

        var path = CrashReports.Write(disk.DataFolder, new InvalidOperationException(new string('x', 10_000)), _start);

        Assert.Null(path);
        // Null alone is not enough: a file created before the write failed must not stay behind.
        Assert.Empty(Directory.GetFiles(disk.DataFolder));
    }
}
