/*
 * Checks that a lock path occupied by a pipe or a folder makes `DataFolderLock.TryTake` return
 * promptly, with the lock not held and a message saying why. Each case puts the entry in a
 * temporary folder of its own, which `Dispose` deletes with its contents.
 */
using System.Diagnostics;
using Snapline.Engine.Storage;

namespace Snapline.Engine.Tests.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-lock-").FullName;

    private string LockPath => Path.Combine(_folder, DataFolderLock.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Opening a pipe waits for a writer for ever: the game would start with no word at all.
    [FileSystemTheory]
    [InlineData("a pipe", "it is not a regular file (a pipe, socket or device)")]
    [InlineData("a folder", "it is a folder, not a file")]
    public void A_lock_file_that_is_not_a_file_is_left_alone_and_said_why(string entry, string why)
    {
        if (entry == "a pipe")
        {
            // `mkfifo` is a Unix command, hence the platform attribute on the class.
            Assert.True(Process.Start("mkfifo", LockPath).WaitForExitAsync().Wait(5000));
        }
        else
        {
            Directory.CreateDirectory(LockPath);
        }

        // Runs on another thread so that a blocked open fails the test after 20 seconds instead of
        // hanging the run.
        var taking = Task.Run(() => DataFolderLock.TryTake(_folder));
        Assert.True(taking.Wait(TimeSpan.FromSeconds(20)), "taking the lock did not return");
        using var folderLock = taking.Result;

        // Refusal is reported through the returned object, not by null or an exception.
        Assert.NotNull(folderLock);
        Assert.False(folderLock.IsHeld);
        Assert.Equal($"the lock file {LockPath} is left alone: {why}", folderLock.Problem);
    }
}
