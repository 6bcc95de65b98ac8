/*
 * Exercises the preference store that keeps integers by key in a JSON file, both directly through
 * Set and Flush and through a headless host whose Step saves at the end of a frame. A test writes
 * through one store and then opens a second store on the same folder, so the value it checks has
 * come from disk and not from memory. WatchedFile takes the place of the store's temp file through
 * OpenTempFile and records the order of write, sync and close, or fails halfway. The tests share a
 * temp folder and a recording log, both made afresh for each test.
 */
using Snapline.Engine.Hosting;
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;

namespace Snapline.Engine.Tests.Storage;

public sealed class JsonFilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so no case sees another's
    /// files, and Dispose removes the folder with whatever the case left in it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-prefs-").FullName;
    private readonly RecordingLog _log = new();

    private string FilePath => Path.Combine(_folder, JsonFilePreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_change_is_on_disk_at_the_end_of_its_frame_and_reads_back()
    {
        var host = new HeadlessHost(prefs: new JsonFilePreferenceStore(_folder, _log));
        host.Platform.Prefs.Set("Level", 7);
        Assert.False(File.Exists(FilePath));

        // Set has changed memory alone so far, which the missing file above shows; ending the
        // frame is what writes it.
        host.Step();

        var reopened = new JsonFilePreferenceStore(_folder, _log);
        Assert.Equal(7, reopened.Get("Level"));
        Assert.False(reopened.Has("Money"));
        Assert.Equal(0, reopened.Get("Money"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_write_is_synced_to_disk_in_a_temp_file_and_renamed_over_the_old_one()
    {
        var journal = new List<string>();
        var store = new JsonFilePreferenceStore(_folder, _log) { OpenTempFile = path => new WatchedFile(path, journal, FilePath) };
        store.Set("Level", 3);
        store.Flush();
        // The third entry is noted once the temp file is closed, and the real file is still absent
        // then. That proves the order: write, sync, close, and only afterwards rename. A rename
        // before the sync could leave a named but incomplete file after a power cut.
        Assert.Equal(["write", "flush to disk", "closed, prefs.json absent"], journal);

        // A reader of the old file keeps a whole old file: it is replaced, never rewritten in place.
        using var before = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Read before the second save, as it is the yardstick for both the journal entry and the
        // handle opened above.
        var old = File.ReadAllText(FilePath);
        journal.Clear();
        store.Set("Level", 4);
        store.Flush();

        Assert.Equal(["write", "flush to disk", "closed, prefs.json holds " + old], journal);
        // The handle was opened before the second save and still reads the first content, so the
        // name now points to a new file. A rewrite in place would show the new text, or half of
        // it, here.
        Assert.Equal(old, new StreamReader(before).ReadToEnd());
        Assert.Equal(4, new JsonFilePreferenceStore(_folder, _log).Get("Level"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_write_cut_short_leaves_the_old_file_whole_and_is_tried_again_next_frame()
    {
        var first = new JsonFilePreferenceStore(_folder, _log);
        first.Set("Level", 3);
        first.Flush();
        var old = File.ReadAllText(FilePath);
        var diskFull = true;
        // The lambda reads diskFull each time the store opens a temp file, so clearing the
        // variable later heals the next attempt without building a new store.
        var store = new JsonFilePreferenceStore(_folder, _log) { OpenTempFile = path => new WatchedFile(path, [], FilePath) { FailsHalfway = diskFull } };
        var host = new HeadlessHost(prefs: store);

        store.Set("Level", 4);
        // Three frames with a failing save must still give a single log line, not one a frame.
        host.Step(3);
        Assert.Equal(old, File.ReadAllText(FilePath));
        Assert.Contains("Could not save preferences", Assert.Single(_log.Lines));

        diskFull = false;
        // Nothing is set between the failure and this step, so the value can reach the disk only
        // if the store still holds the change as unsaved.
        host.Step();
        Assert.Equal(4, new JsonFilePreferenceStore(_folder, _log).Get("Level"));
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

        // The clock is passed in so that the name of the file put aside can be known beforehand:
        // the UTC time, to the second, ends in Z.
        var store = new JsonFilePreferenceStore(_folder, _log, () => stamp);

        Assert.False(store.Has("Level"));
        var aside = FilePath + ".corrupt-20261222T103005Z";
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file has been moved, not copied: its old name is free for the next save.
        Assert.False(File.Exists(FilePath));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(aside, line);
        Assert.Contains("first launch", line);

        store.Set("Level", 1);
        store.Flush();
        // A save after the fresh start must leave the kept file alone, since it is the player's
        // one chance to recover the old progress.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Two_corrupt_files_in_one_second_are_kept_under_two_names()
    {
        var stamp = new DateTime(2026, 12, 22, 10, 30, 5, DateTimeKind.Utc);
        File.WriteAllText(FilePath, "first {");
        // Both stores get the same stamp, so the second name would collide with the first; the
        // suffix -2 keeps the first file from being overwritten.
        _ = new JsonFilePreferenceStore(_folder, _log, () => stamp);
        File.WriteAllText(FilePath, "second {");
        _ = new JsonFilePreferenceStore(_folder, _log, () => stamp);

        Assert.Equal("first {", File.ReadAllText(FilePath + ".corrupt-20261222T103005Z"));
        Assert.Equal("second {", File.ReadAllText(FilePath + ".corrupt-20261222T103005Z-2"));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_read_when_they_hold_a_number_and_named_in_one_line_with_a_copy_kept()
    {
        // Thirty nulls join Money, Stars, Sound, Big and the lone surrogate key, which makes 35
        // odd entries. The line names ten of them and counts the rest, hence "and 25 more" below.
        var keys = string.Join(", ", Enumerable.Range(0, 30).Select(i => $"\"Junk{i}\": null"));
        var content = $"{{ \"Level\": 4, \"Money\": 1.5, \"Stars\": \"12\", \"Sound\": \"on\", \"Big\": 9999999999, \"\\ud800\": 1, {keys} }}";
        File.WriteAllText(FilePath, content);

        var store = new JsonFilePreferenceStore(_folder, _log);

        Assert.Equal(4, store.Get("Level"));
        // 1.5 is rounded to 2, not cut to 1.
        Assert.Equal(2, store.Get("Money"));
        Assert.Equal(12, store.Get("Stars"));
        // 9999999999 does not fit an int and is held at the largest one instead of wrapping round.
        Assert.Equal(int.MaxValue, store.Get("Big"));
        Assert.False(store.Has("Sound"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("\"Money\" = 1.5 as 2", line);
        Assert.Contains("\"Sound\" = \"on\" dropped", line);
        Assert.Contains("and 25 more", line);
        Assert.True(line.Length < 2000, line);
        // The next save would write the converted values over the file, so the content as found is
        // kept in a copy first.
        var copy = Assert.Single(Directory.GetFiles(_folder, "prefs.json.as-found-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Null(store.SaveProblem);
    }

    [Theory]
    [InlineData("{ \"Level\": 9 }", 9)]
    [InlineData("\uFEFF{ \"Level\": 9 }", 9)]
    public void A_file_with_or_without_a_byte_order_mark_reads_as_it_is(string content, int level)
    {
        // This encoding adds no mark of its own, so the file starts with one only where the test
        // string does.
        File.WriteAllText(FilePath, content, new System.Text.UTF8Encoding(false));

        var store = new JsonFilePreferenceStore(_folder, _log);

        Assert.Equal(level, store.Get("Level"));
        Assert.Empty(_log.Lines);
        // A mark at the start is no damage: neither a copy nor a file put aside may appear.
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_rename_is_followed_by_syncing_the_folder_and_leaves_no_temp_file()
    {
        var store = new JsonFilePreferenceStore(_folder, _log);
        for (var i = 1; i <= 50; i++)
        {
            store.Set("Level", i);
            store.Flush();
        }

        Assert.Equal(50, new JsonFilePreferenceStore(_folder, _log).Get("Level"));
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
        // Both sides must agree: the sync returns true on Linux and false elsewhere.
        Assert.True(OperatingSystem.IsLinux() == NativeMethods.SyncFolder(_folder), "the folder sync answers on Linux");
    }

    [Fact]
    public void A_headless_host_keeps_the_file_store_in_a_folder_of_its_own_and_removes_it_when_done()
    {
        var host = new HeadlessHost();
        var folder = host.DataFolder!;
        host.Prefs.Set("Level", 2);
        host.Step();

        Assert.IsType<JsonFilePreferenceStore>(host.Prefs);
        Assert.Equal(2, new JsonFilePreferenceStore(folder, _log).Get("Level"));
        Assert.NotEqual(folder, new HeadlessHost().DataFolder);
        host.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    // A killed test run leaves its hosts' stores behind; a later process given the same PID must not start from them.
    [Fact]
    public void A_new_host_starts_with_an_empty_store_even_where_a_killed_process_with_this_pid_left_its_stores()
    {
        using var first = new HeadlessHost();
        var left = Path.Combine(Path.GetTempPath(), "snapline-hosts", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Host folders are named by number. If the first host has 7, the loop below fills 8 to 57,
        // so the next host meets a stale store at whichever of those numbers it is given.
        var next = int.Parse(Path.GetFileName(first.DataFolder!), System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            foreach (var index in Enumerable.Range(next + 1, 50))
            {
                var stale = new JsonFilePreferenceStore(Path.Combine(left, index.ToString(System.Globalization.CultureInfo.InvariantCulture)), _log);
                stale.Set("Level", 40);
                stale.Flush();
            }

            using var host = new HeadlessHost();
            Assert.False(host.Prefs.Has("Level"), $"the host at {host.DataFolder} found a stored level of {host.Prefs.Get("Level")}");
        }
        finally
        {
            Directory.Delete(left, recursive: true);
        }
    }

    [Fact]
    public void Data_folder_prefers_the_command_line_then_the_environment()
    {
        // The environment lookup would answer too, so this shows that the command line wins and
        // not merely that it works.
        Assert.Equal(Path.GetFullPath("/tmp/a"), DataFolder.Resolve("/tmp/a", _ => "/tmp/b"));
        Assert.Equal(Path.GetFullPath("/tmp/b"), DataFolder.Resolve(null, _ => "/tmp/b"));
        Assert.EndsWith("snapline", DataFolder.Resolve(null, _ => null));
    }

    /// <summary>The store's temp file, journalling its writes, its flush to disk and what the real file held when it closed.</summary>
    private sealed class WatchedFile(string path, List<string> journal, string realFile) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        /// <summary>
        /// Dispose can run more than once on a stream; this keeps the close to one journal entry.
        /// </summary>
        private bool _closed;

        /// <summary>Writes half of the first buffer and then fails, as a full disk would.</summary>
        public bool FailsHalfway { get; init; }

        // A FileStream subclass gets every write here, span writes included.
        public override void Write(byte[] buffer, int offset, int count)
        {
            Note("write");
            if (FailsHalfway)
            {
                // Half of the bytes really reach the temp file, 10 of 20 for example, so the test
                // meets a torn file and not just an exception.
                base.Write(buffer, offset, count / 2);
                base.Flush();
                throw new IOException("No space left on device");
            }

            base.Write(buffer, offset, count);
        }

        public override void Flush(bool flushToDisk)
        {
            // A plain flush hands the bytes to the system and proves nothing about the disk, so
            // only a true flag is journalled.
            if (flushToDisk)
            {
                Note("flush to disk");
            }

            base.Flush(flushToDisk);
        }

        protected override void Dispose(bool disposing)
        {
            // The base closes the file first, so the entry below tells what the real file held
            // after the close.
            base.Dispose(disposing);
            if (disposing && !_closed)
            {
                _closed = true;
                journal.Add(File.Exists(realFile) ? "closed, prefs.json holds " + File.ReadAllText(realFile) : "closed, prefs.json absent");
            }
        }

        private void Note(string what)
        {
            // Repeats in a row count once, so the journal does not depend on how many buffers a
            // save takes; a write after the sync would still show as a new entry.
            if (journal.Count == 0 || journal[^1] != what)
            {
                journal.Add(what);
            }
        }
    }
}
