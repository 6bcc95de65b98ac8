/*
 * Puts a pipe or a folder where the lock file or the log file belongs, and checks that opening it
 * returns, gives one line with the path and the reason, and leaves the entry as it was.
 * LockProblem and LogProblems bring the two ways of reporting, a property and a callback, into one
 * list form for the shared test.
 */
using System.Diagnostics;
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;

namespace Snapline.Engine.Tests.Storage;

/// <summary>The lock file and the log file as something else: opening a pipe waits for its other end for ever, and the start would hang without a word.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SpecialFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-special-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [FileSystemTheory]
    [InlineData(DataFolderLock.FileName, "a pipe", "it is not a regular file (a pipe, socket or device)")]
    [InlineData(DataFolderLock.FileName, "a folder", "it is a folder, not a file")]
    [InlineData("snapline.log", "a pipe", "it is not a regular file (a pipe, socket or device)")]
    [InlineData("snapline.log", "a folder", "it is a folder, not a file")]
    public void An_entry_that_is_not_a_file_is_left_alone_and_said_in_one_line(string name, string entry, string why)
    {
        var path = Path.Combine(_folder, name);
        if (entry == "a pipe")
        {
            Assert.True(Process.Start("mkfifo", path).WaitForExitAsync().Wait(5000));
        }
        else
        {
            Directory.CreateDirectory(path);
        }

        var kind = DiskFile.KindOf(path);
        // Run on another thread so that an open blocked on a pipe fails the test after 20 seconds
        // instead of stopping the run.
        var opening = Task.Run(() => name == DataFolderLock.FileName ? LockProblem() : LogProblems(path));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), $"opening {name} did not return");

        var line = Assert.Single(opening.Result);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.Equal(kind, DiskFile.KindOf(path));
    }

    private List<string> LockProblem()
    {
        using var folderLock = DataFolderLock.TryTake(_folder);
        // A lock that cannot be taken here still gives an object, which is not held and carries
        // the reason.
        Assert.False(folderLock!.IsHeld);
        return [folderLock.Problem!];
    }

    private static List<string> LogProblems(string path)
    {
        var problems = new List<string>();
        using var log = new LogFile(path, problems.Add);
        // Writing to a log that could not be opened must neither throw nor add a second problem.
        log.Write("a line");
        return problems;
    }
}
