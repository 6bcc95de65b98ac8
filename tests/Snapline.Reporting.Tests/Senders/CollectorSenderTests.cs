using Snapline.Engine.Tests.Support;
using Snapline.Reporting.Settings;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests.Senders;

/// <summary>The app-events and attribution senders, the pause and quit sends, against a collector on 127.0.0.1.</summary>
public sealed class CollectorSenderTests
{
    [Fact]
    public void App_events_arrive_as_a_JSON_array_with_name_value_and_parameters_and_no_key()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        using (var services = ReportingServices.Start(new ReportingSettings { AppEventsUrl = collector.Url, AttributionApiKey = AttributionApiKey }, folder.Path, new LinesLog(), OnlyWhenAsked))
        {
            services.AppEvents.Initialize(services.AppEvents.ActivateApp);
            services.AppEvents.LogAppEvent("Level_Start", 0f, new Dictionary<string, int> { ["Level_number"] = 3 });
        }

        var request = Assert.Single(collector.Requests);
        Assert.Null(request.Authorization);
        var events = request.Events.ToList();
        Assert.Equal(["initialize", "activate_app", "log_app_event"], events.Select(e => e.GetProperty("operation").GetString()));
        Assert.Equal("Level_Start", events[2].GetProperty("name").GetString());
        Assert.Equal(0, events[2].GetProperty("value_to_sum").GetDouble());
        Assert.Equal(3, events[2].GetProperty("parameters").GetProperty("Level_number").GetInt32());
    }

    [Fact]
    public void Attribution_connects_carry_the_key_as_a_bearer_token_and_arrive_at_pause()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        var settings = new ReportingSettings { AttributionUrl = collector.Url, AttributionApiKey = AttributionApiKey };
        using var services = ReportingServices.Start(settings, folder.Path, new LinesLog(), OnlyWhenAsked);
        var clients = new Game.Services.ServiceClients();
        services.Install(clients);

        clients.Attribution.ClientFor(clients.AttributionApiKey).Connect();
        services.Attribution.ClientFor(AttributionApiKey).Connect();
        services.OnPause(paused: true);
        Eventually(() => collector.Accepted("/").Sum(r => r.Events.Count()) == 2, "two connects");

        Assert.All(collector.Requests, r => Assert.Equal("Bearer " + AttributionApiKey, r.Authorization));
        Assert.All(collector.Requests.SelectMany(r => r.Events), e => Assert.Equal("connect", e.GetProperty("operation").GetString()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234-")]
    public void Without_a_well_formed_key_connects_are_kept_but_not_sent_with_one_line_that_hides_the_key(string key)
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        var log = new LinesLog();
        using (var services = ReportingServices.Start(new ReportingSettings { AttributionUrl = collector.Url, AttributionApiKey = key }, folder.Path, log, Fast))
        {
            for (var i = 0; i < 3; i++)
            {
                services.Attribution.ClientFor(key).Connect();
            }

            services.Writer!.Flush(TimeSpan.FromSeconds(10));
        }

        Assert.Empty(collector.Requests);
        var line = Assert.Single(log.Lines);
        Assert.Contains("kept in the outbox but not sent", line);
        if (key.Length > 0)
        {
            Assert.DoesNotContain(key, line);
        }

        using var outbox = Outbox.Open(folder.Path, log);
        Assert.Equal(3, outbox.Read(OutboxClients.Attribution).Count);
    }

    [Fact]
    public void Quit_sends_what_is_left()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        using (var services = ReportingServices.Start(new ReportingSettings { AppEventsUrl = collector.Url }, folder.Path, new LinesLog(), OnlyWhenAsked))
        {
            services.AppEvents.ActivateApp();
        }

        Assert.Single(collector.Accepted("/"));
    }

    [Fact]
    public async Task Quit_gives_up_on_a_service_that_never_answers_and_keeps_its_events()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector { Hold = new TaskCompletionSource() };
        var services = ReportingServices.Start(new ReportingSettings { AppEventsUrl = collector.Url }, folder.Path, new LinesLog(), OnlyWhenAsked);
        services.AppEvents.ActivateApp();

        // A guard against hanging at quit: the budget is 2 s, the guard far above it.
        var quit = Task.Run(services.Dispose);
        Assert.Same(quit, await Task.WhenAny(quit, Task.Delay(TimeSpan.FromSeconds(30))));

        using var outbox = Outbox.Open(folder.Path, new LinesLog());
        Assert.Single(outbox.Read(OutboxClients.AppEvents));
    }

    [SmallDiskFact]
    public void On_a_full_disk_an_outbox_the_sender_cannot_update_is_said_as_such_and_its_events_go_once_there_is_room()
    {
        using var disk = new SmallDisk();
        using var collector = new LocalCollector();
        var log = new LinesLog();
        var settings = new ReportingSettings { AppEventsUrl = collector.Url };
        using (var services = ReportingServices.Start(settings, disk.DataFolder, log, OnlyWhenAsked))
        {
            services.AppEvents.LogAppEvent("Level_Start", 0f, new Dictionary<string, int> { ["Level_number"] = 1 });
            Assert.True(services.Writer!.Flush(TimeSpan.FromSeconds(10)));
            disk.Fill();
        }

        Assert.DoesNotContain(log.Lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("Reporting: the app-events collector cannot read or update the outbox", StringComparison.Ordinal));

        disk.Free();
        using (ReportingServices.Start(settings, disk.DataFolder, new LinesLog(), OnlyWhenAsked))
        {
        }

        Assert.Contains(collector.Accepted("/").SelectMany(r => r.Events), e => e.GetProperty("name").GetString() == "Level_Start");
    }
}
