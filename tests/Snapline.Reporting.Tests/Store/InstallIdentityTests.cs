/*
 * Checks the id and launch count that an install keeps in its data folder. Each test calls
 * BeginSession on a temp folder, often twice, and compares the two results to see whether the id
 * was kept. Damaged content is replaced with one log line, while a pipe or folder in the file's
 * place is left there and must not stop the start.
 */
using System.Diagnostics;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;

namespace Snapline.Reporting.Tests.Store;

public sealed class InstallIdentityTests
{
    [Fact]
    public void The_first_launch_makes_a_random_id_and_later_launches_keep_it_and_count_themselves()
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        var log = new LinesLog();

        var first = InstallIdentity.BeginSession(folder.Path, log);
        var second = InstallIdentity.BeginSession(folder.Path, log);
        var elsewhere = InstallIdentity.BeginSession(other.Path, log);

        Assert.True(Guid.TryParse(first.InstallId, out _));
        Assert.Equal((first.InstallId, 1), (first.InstallId, first.SessionNumber));
        // The second launch reads back what the first one wrote: same id, count one higher.
        Assert.Equal((first.InstallId, 2), (second.InstallId, second.SessionNumber));
        // The id belongs to the folder, not to the machine, so two folders on one machine differ.
        Assert.NotEqual(first.InstallId, elsewhere.InstallId);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The cases are text that is no JSON, an id that is no GUID, a negative count, and valid JSON
    /// of the wrong shape. A file with one bad field is given up whole: even the good id beside the
    /// count of -2 is not promised to survive.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"install_id":"my-machine-name","sessions":3}""")]
    [InlineData("""{"install_id":"5b2c8f0e-3c52-4f7e-9d3a-0b6a1f2e4c11","sessions":-2}""")]
    [InlineData("[]")]
    public void A_damaged_file_gets_a_new_id_and_one_line(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(InstallIdentity.FileName), content);
        var log = new LinesLog();

        var identity = InstallIdentity.BeginSession(folder.Path, log);

        Assert.True(Guid.TryParse(identity.InstallId, out _));
        Assert.Equal(1, identity.SessionNumber);
        Assert.Contains("damaged", Assert.Single(log.Lines));
        // The new id must have been written over the damage, or this next start would make yet
        // another one.
        Assert.Equal(identity.InstallId, InstallIdentity.BeginSession(folder.Path, log).InstallId);
    }

    // Opening a pipe waits for its other end for ever; the start would hang without a word.
    [LinuxTheory]
    [InlineData("install.json", "pipe")]
    [InlineData("install.json", "folder")]
    [InlineData("install.json.tmp", "pipe")]
    [InlineData("install.json.tmp", "folder")]
    public void An_entry_that_is_not_a_file_is_left_alone_and_the_start_goes_on(string name, string entry)
    {
        using var folder = new TempFolder();
        if (entry == "pipe")
        {
            // The wait is bounded, so a mkfifo that hangs fails the test after five seconds.
            Assert.True(Process.Start("mkfifo", folder.File(name)).WaitForExitAsync().Wait(5000));
        }
        else
        {
            Directory.CreateDirectory(folder.File(name));
        }

        var log = new LinesLog();
        // Both starts run on another thread, because one that blocks on the pipe could not be
        // interrupted. The bounded wait below turns such a hang into a failure after 20 s.
        var starting = Task.Run(() => (InstallIdentity.BeginSession(folder.Path, log), InstallIdentity.BeginSession(folder.Path, log)));
        Assert.True(starting.Wait(TimeSpan.FromSeconds(20)), "the session did not begin");
        var (first, second) = starting.Result;

        Assert.True(Guid.TryParse(first.InstallId, out _));
        // On Linux File.Exists is also true for a pipe, so the two checks together cover both
        // kinds of entry.
        Assert.True(File.Exists(folder.File(name)) || Directory.Exists(folder.File(name)), "the entry is still there");
        if (name == InstallIdentity.FileName)
        {
            // Not kept: each run says so once and reports under an id of its own.
            Assert.Equal(2, log.Lines.Count);
            Assert.All(log.Lines, line => Assert.Contains($"{folder.File(name)} is left alone", line, StringComparison.Ordinal));
            Assert.NotEqual(first.InstallId, second.InstallId);
        }
        else
        {
            // The temp name steps round the entry: the id is kept and the runs are counted.
            Assert.Empty(log.Lines);
            Assert.Equal((first.InstallId, 2), (second.InstallId, second.SessionNumber));
        }
    }
}
