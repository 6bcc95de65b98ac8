/*
 * Sets up awkward file system states by name through Prepare, opens the store under a time limit
 * through Open, and plays three frames with a changed value. Where the preference file itself or
 * its folder cannot be used, the store must report one problem and keep the value in memory; where
 * only the temp name is taken, it must save all the same. Prepare has to run before Open, because
 * the store reads its file when it is built.
 */
using System.Diagnostics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;

namespace Snapline.Engine.Tests.Storage;

/// <summary>
/// What the file system can do to the store: each case opens it (without hanging), says so in one line,
/// plays frames that write, and leaves what was on disk as it was.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreFileSystemTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-fs-").FullName;
    private readonly RecordingLog _log = new();

    private string FilePath => Path.Combine(_folder, JsonFilePreferenceStore.FileName);

    public void Dispose()
    {
        // A case may have taken write permission from the folder, and its entries could not be
        // deleted without it.
        new DirectoryInfo(_folder).UnixFileMode |= UnixFileMode.UserWrite | UnixFileMode.UserRead | UnixFileMode.UserExecute;
        Directory.Delete(_folder, recursive: true);
    }

    [FileSystemTheory]
    [InlineData("prefs.json is a folder")]
    [InlineData("prefs.json is a pipe")]
    [InlineData("prefs.json links to /dev/zero")]
    public void Odd_entries_give_one_line_and_play_goes_on(string setup)
    {
        Prepare(setup);

        var store = Open();
        var host = new HeadlessHost(prefs: store);
        host.Platform.Prefs.Set("Level", 5);
        host.Step(3);

        Assert.NotNull(store.SaveProblem);
        // The open and three frames of play share this one line; a save that fails again adds
        // none.
        Assert.Single(_log.Lines);
        Assert.Contains(store.FilePath, _log.Lines[0]);
        Assert.Contains("not be kept", _log.Lines[0]);
        Assert.Equal(5, store.Get("Level"));
        // True for the folder case and false for the pipe and the link, so the folder was not
        // swapped for a file and the others did not become folders.
        Assert.Equal(setup.StartsWith("prefs.json is a folder", StringComparison.Ordinal), Directory.Exists(FilePath));
    }

    // A stale temp entry is no reason to lose a session's progress; what is not a regular file is left alone.
    // The read-only case binds only a user the permissions bind, and passes as root too.
    [FileSystemTheory]
    [InlineData("prefs.json.tmp is a folder")]
    [InlineData("prefs.json.tmp is a pipe")]
    [InlineData("prefs.json.tmp is a read-only file")]
    public void A_stale_temp_entry_is_replaced_or_stepped_round_and_progress_is_saved(string setup)
    {
        Prepare(setup);
        var temp = FilePath + ".tmp";
        // Taken before the store opens, as the last check needs to know what stood there at the
        // start.
        var kind = DiskFile.KindOf(temp);

        var store = Open();
        var host = new HeadlessHost(prefs: store);
        host.Platform.Prefs.Set("Level", 5);
        var flushing = Task.Run(() => host.Step(3));
        Assert.True(flushing.Wait(TimeSpan.FromSeconds(20)), "the save did not finish");

        Assert.Null(store.SaveProblem);
        Assert.Empty(_log.Lines);
        Assert.Equal(5, new JsonFilePreferenceStore(_folder, _log).Get("Level"));
        // A stale regular file is replaced and then renamed away, so its name ends up missing. A
        // folder or a pipe must still be there, which means the save went through some other name.
        Assert.Equal(kind == FileKind.Regular ? FileKind.Missing : kind, DiskFile.KindOf(temp));
    }

    [FileSystemTheory(permissions: true)]
    [InlineData("prefs.json is unreadable")]
    [InlineData("the folder is read-only, prefs.json valid")]
    [InlineData("the folder is read-only, prefs.json corrupt")]
    public void Files_the_game_may_not_touch_give_one_line_and_stay_as_they_were(string setup)
    {
        var before = Prepare(setup);

        var store = Open();
        var host = new HeadlessHost(prefs: store);
        host.Platform.Prefs.Set("Level", 5);
        host.Step(3);

        Assert.NotNull(store.SaveProblem);
        Assert.Single(_log.Lines);
        Assert.Equal(5, store.Get("Level"));
        // The unreadable case left the file with no permissions, so the test gives itself read
        // access before it compares. That changes the mode and not the content.
        new FileInfo(FilePath).UnixFileMode |= UnixFileMode.UserRead;
        Assert.Equal(before, File.ReadAllText(FilePath));
        // No temp file, copy or file put aside may remain, even in the corrupt case, where a
        // read-only folder rules out the usual move.
        Assert.Single(Directory.GetFiles(_folder));
    }

    private JsonFilePreferenceStore Open()
    {
        // A pipe would block a plain open for ever; a test that hangs is worse than one that fails.
        var opening = Task.Run(() => new JsonFilePreferenceStore(_folder, _log));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "the store did not open");
        return opening.Result;
    }

    /// <summary>
    /// Builds the state a case names. The permission cases return the file's content, to be
    /// compared after play; the others return an empty string, which their tests ignore. The names
    /// must match the InlineData strings exactly, as an unknown one sets up nothing.
    /// </summary>
    private string Prepare(string setup)
    {
        var valid = "{ \"Level\": 3, \"Money\": 40 }";
        switch (setup)
        {
            case "prefs.json is a folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "prefs.json is a pipe":
                Assert.Equal(0, Process.Start("mkfifo", FilePath).WaitForExitAsync().Wait(5000) ? 0 : 1);
                break;
            case "prefs.json links to /dev/zero":
                // Reading this link never reaches an end, so a store that reads it whole would not
                // return.
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            case "prefs.json.tmp is a folder":
                File.WriteAllText(FilePath, valid);
                Directory.CreateDirectory(FilePath + ".tmp");
                break;
            case "prefs.json.tmp is a pipe":
                File.WriteAllText(FilePath, valid);
                Assert.True(Process.Start("mkfifo", FilePath + ".tmp").WaitForExitAsync().Wait(5000));
                break;
            case "prefs.json.tmp is a read-only file":
                File.WriteAllText(FilePath, valid);
                // Cut off in the middle, like the leftover of a save that was interrupted.
                File.WriteAllText(FilePath + ".tmp", "{ \"Level\": ");
                File.SetUnixFileMode(FilePath + ".tmp", UnixFileMode.UserRead);
                break;
            case "prefs.json is unreadable":
                File.WriteAllText(FilePath, valid);
                File.SetUnixFileMode(FilePath, UnixFileMode.None);
                return valid;
            case "the folder is read-only, prefs.json valid":
                File.WriteAllText(FilePath, valid);
                // Without write permission the folder can be listed and its file read, but nothing
                // in it can be created, renamed or deleted, so a save by temp file and rename
                // cannot work.
                new DirectoryInfo(_folder).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
                return valid;
            case "the folder is read-only, prefs.json corrupt":
                File.WriteAllText(FilePath, "{ \"Level\": ");
                new DirectoryInfo(_folder).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
                return "{ \"Level\": ";
        }

        return "";
    }
}
