/*
 * Checks that turning statistics off clears what is stored and stops recording, and that turning
 * them on resumes it. Three tests drive ReportingSwitch directly; the last goes through the booted
 * game and its settings panel. Results are read from the outbox on disk through a second handle:
 * Rows first waits for the background writer, while RowsOnDisk counts at once. Use Rows after
 * recording, and RowsOnDisk where the outbox must already be empty.
 */
using Microsoft.Extensions.Time.Testing;
using Snapline.Engine.Hosting;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using Snapline.Game.UI;
using Snapline.Reporting.Settings;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests;

/// <summary>The statistics switch: off empties the outbox and records nothing more, on records again.</summary>
[Collection(GameBootCollection.Name)]
public sealed class ReportingSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    [Fact]
    public void Off_empties_the_outbox_and_keeps_nothing_more_and_on_keeps_again()
    {
        using var reporting = new ReportingSwitch(new ReportingSettings(), _folder.Path, new LinesLog(), sending: true, timing: Fast);
        reporting.AddProgressionEvent(ProgressionStatus.Start, "1");
        reporting.LogAppEvent("Level_Start", 0f, new Dictionary<string, int> { ["Level_number"] = 1 });
        Assert.Equal(2, Rows(reporting));

        reporting.Turn(false);
        Assert.False(reporting.IsSending);
        // Counted without a flush: the outbox must already be empty when Turn returns.
        Assert.Equal(0, RowsOnDisk());

        // Gone from the bytes on disk too, the journal included.
        foreach (var file in Directory.GetFiles(_folder.Path, Outbox.FileName + "*"))
        {
            // A count of zero would not prove this, since the text of a removed row can linger in
            // a file's unused space.
            Assert.DoesNotContain("Level_Start", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(file)), StringComparison.Ordinal);
        }
        reporting.AddProgressionEvent(ProgressionStatus.Fail, "1");
        Assert.Equal(0, RowsOnDisk());

        reporting.Turn(true);
        reporting.AddProgressionEvent(ProgressionStatus.Complete, "2");
        Assert.Equal(1, Rows(reporting));
        // Read(null) returns rows for every client. Single therefore also proves that the Fail
        // recorded while off did not come back when the switch was turned on.
        Assert.Equal("Complete", Outbox.OpenExisting(_folder.Path)!.Read(null).Single().Status);
    }

    // Off is the player's word: what was queued is not sent, not even as the senders' last try.
    [Fact]
    public async Task Off_sends_nothing_more_not_even_what_was_queued()
    {
        using var collector = new LocalCollector();
        var clock = new FakeTimeProvider(ClockStart);
        using var reporting = new ReportingSwitch(new ReportingSettings { AppEventsUrl = collector.Url }, _folder.Path, new LinesLog(), sending: true, timing: Driven, time: clock);
        reporting.LogAppEvent("Level_Start", 0f, new Dictionary<string, int> { ["Level_number"] = 1 });
        reporting.OnPause(paused: true);
        await reporting.Services.PauseSend;
        // Shows that sending works in this setup, so the silence after Turn(false) can be put down
        // to the switch.
        Assert.Single(collector.Requests);

        reporting.OnPause(paused: false);
        reporting.LogAppEvent("Level_Start", 0f, new Dictionary<string, int> { ["Level_number"] = 2 });
        // The first event was delivered and left the outbox, so the one row is level 2, still
        // waiting when the switch goes off.
        Assert.Equal(1, Rows(reporting));
        reporting.Turn(false);
        // Two intervals pass and another pause follows, which gives both the timed send and the
        // pause send a chance to let the queued event out.
        clock.Advance(Driven.Interval * 2);
        reporting.OnPause(paused: true);
        await reporting.Services.PauseSend;

        // Still the one request from before the switch was turned off.
        Assert.Single(collector.Requests);
        Assert.Equal(0, RowsOnDisk());
    }

    [Fact]
    public void Off_from_the_start_leaves_the_folder_untouched_and_a_replay_never_turns()
    {
        using (var off = new ReportingSwitch(new ReportingSettings(), _folder.Path, new LinesLog(), sending: false, timing: Fast))
        {
            off.AddProgressionEvent(ProgressionStatus.Start, "1");
            off.Initialize();
            // Stricter than a row count: neither recording nor Initialize may create so much as an
            // empty outbox.
            Assert.Empty(Directory.GetFiles(_folder.Path));
        }

        // With turnable false, Turn(true) has no effect: IsSending stays false and the event
        // leaves no file.
        using var replay = new ReportingSwitch(new ReportingSettings(), _folder.Path, new LinesLog(), sending: false, turnable: false, timing: Fast);
        replay.Turn(true);
        replay.AddProgressionEvent(ProgressionStatus.Start, "1");
        Assert.False(replay.IsSending);
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void The_settings_panel_switch_turns_the_games_reporting_off()
    {
        using var reporting = new ReportingSwitch(new ReportingSettings(), _folder.Path, new LinesLog(), sending: true, timing: Fast);
        var host = new HeadlessHost();
        reporting.Install(ServiceClients.Of(host.Platform));
        GameContent.Install(host.Platform);
        host.Platform.Scenes.LoadNow(BootScene.Name);
        // Waits until the first level is in play, so that the events of the boot and of the
        // level's start have been raised before they are counted.
        host.StepUntil(() => GameManager.Instance is { IsGame: true }, 10, "the first level");
        Assert.True(Rows(reporting) >= 3, "the boot's starts and the level's Start are kept");

        SettingsPanel.Instance!.Open();
        SettingsPanel.Instance.StatisticsClick();
        // The click must do both things: store the player's choice as 0 in the preferences and
        // empty the outbox.
        Assert.Equal(0, host.Prefs.Get(PlayerSettings.SendStatistics));
        Assert.Equal(0, RowsOnDisk());

        // The next level's starts are not kept; switched on again, the one after's are (app event and progression).
        host.Platform.Scenes.Load(GameScene.Name);
        host.Step(3);
        // The same load and three steps give two rows further down with the switch on, so zero
        // here is not just a level that had yet to start.
        Assert.Equal(0, RowsOnDisk());
        SettingsPanel.Instance.Open();
        SettingsPanel.Instance.StatisticsClick();
        host.Platform.Scenes.Load(GameScene.Name);
        host.Step(3);
        Assert.Equal(2, Rows(reporting));
        // The app event carries a name and the progression event has none, hence the null; the
        // order is the order of recording.
        Assert.Equal(["Level_Start", null], Outbox.OpenExisting(_folder.Path)!.Read(null).Select(r => r.Name));
        host.Platform.Shutdown();
    }

    public void Dispose() => _folder.Dispose();

    private long Rows(ReportingSwitch reporting)
    {
        // Recording hands events to a writer that commits them later. Without the flush the count
        // could come too early; a flush not done within five seconds fails the test.
        Assert.True(reporting.Services.Writer!.Flush(TimeSpan.FromSeconds(5)), "the writer caught up");
        return RowsOnDisk();
    }

    private long RowsOnDisk()
    {
        // OpenExisting gives null when the folder has no outbox, which counts as zero rows.
        using var outbox = Outbox.OpenExisting(_folder.Path);
        return outbox?.Count() ?? 0;
    }
}
