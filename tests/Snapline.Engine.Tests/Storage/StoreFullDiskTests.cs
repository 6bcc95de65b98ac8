/*
 * Makes the store's writes fail for a few frames and then succeed, once with errors thrown by
 * RefusingFile and once on a small mounted disk filled to the end. Both tests start from a saved
 * file, change the level while writes fail, and check that the file is untouched and the state is
 * reported. They then let writes through and step once more without a new Set, so only the store's
 * own retry can save the progress.
 */
using Snapline.Engine.Hosting;
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;
using Snapline.Engine.Tests.Support;

namespace Snapline.Engine.Tests.Storage;

/// <summary>
/// The store while its disk refuses writes: the old file stays whole, play goes on, one line says so, and the
/// progress is saved at the first frame after the disk takes writes again.
/// </summary>
public sealed class StoreFullDiskTests : IDisposable
{
    private const string Saved = "{ \"Level\": 3 }";
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-full-").FullName;
    private readonly RecordingLog _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Progress_made_while_writes_fail_is_saved_at_the_first_frame_that_can(bool diskFull)
    {
        File.WriteAllText(Path.Combine(_folder, JsonFilePreferenceStore.FileName), Saved);
        // Shared with the lambda below, which looks at it on each write: flipping it turns the
        // disk bad or good for the store already open.
        var failing = false;
        var store = new JsonFilePreferenceStore(_folder, _log)
        {
            OpenTempFile = path => new RefusingFile(path, () => failing ? Refusal(path, diskFull) : null),
        };
        var host = new HeadlessHost(prefs: store);

        failing = true;
        store.Set("Level", 5);
        host.Step(3);
        Assert.Equal(Saved, File.ReadAllText(store.FilePath));
        Assert.NotNull(store.SaveProblem);
        // Both errors set SaveProblem, but only a full disk counts as waiting for room.
        Assert.Equal(diskFull, store.WaitingForRoom);

        failing = false;
        host.Step();
        // The second store gets a log of its own, so that nothing it says is counted among the
        // lines checked at the end.
        Assert.Equal(5, new JsonFilePreferenceStore(_folder, new RecordingLog()).Get("Level"));
        Assert.Null(store.SaveProblem);
        Assert.False(store.WaitingForRoom);

        // Full again and free again: saved again, without a word more.
        failing = true;
        store.Set("Level", 6);
        host.Step(3);
        failing = false;
        host.Step();
        Assert.Equal(6, new JsonFilePreferenceStore(_folder, new RecordingLog()).Get("Level"));
        // Two failures and two recoveries give just these two lines, so a disk that hovers around
        // full does not flood the log.
        Assert.Collection(
            _log.Lines,
            l => Assert.StartsWith($"Could not save preferences to {store.FilePath}", l, StringComparison.Ordinal),
            l => Assert.Equal($"Preferences saved again to {store.FilePath}.", l));
    }

    [SmallDiskFact]
    public void On_a_real_full_disk_the_old_file_stays_whole_and_the_progress_is_saved_once_there_is_room()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.DataFolder, JsonFilePreferenceStore.FileName);
        File.WriteAllText(path, Saved);
        var store = new JsonFilePreferenceStore(disk.DataFolder, _log);
        var host = new HeadlessHost(prefs: store);

        // The old file is written before this, while there is still room for it.
        disk.Fill();
        store.Set("Level", 5);
        host.Step(3);
        Assert.Equal(Saved, File.ReadAllText(path));
        Assert.True(store.WaitingForRoom, string.Join('\n', _log.Lines));

        disk.Free();
        host.Step();
        Assert.Equal(5, new JsonFilePreferenceStore(disk.DataFolder, new RecordingLog()).Get("Level"));
        // One line for the failure and one for the recovery.
        Assert.Equal(2, _log.Lines.Count);
    }

    private static IOException Refusal(string path, bool diskFull) => diskFull ? NoSpace.Error(path) : new IOException("Input/output error", 5);

    /// <summary>The store's temp file on a disk that may refuse its writes.</summary>
    private sealed class RefusingFile(string path, Func<IOException?> refusal) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The refusal is asked for before any byte is written; null lets the write through.
            if (refusal() is { } error)
            {
                throw error;
            }

            base.Write(buffer, offset, count);
        }
    }
}
