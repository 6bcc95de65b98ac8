using System.Globalization;
using Snapline.Engine.Logging;
using Snapline.Game.Services;
using Snapline.Reporting;
using Snapline.Reporting.Senders;
using Snapline.Reporting.Settings;
using Snapline.Reporting.Store;

namespace Snapline.OutboxChild;

/// <summary>
/// Writes events to the outbox of a folder and prints "ack N" each time its first N events are committed,
/// until it is killed; the kill tests run it again and again. Given a collector's address (and the game and
/// secret keys), it also sends them there as the game does, a millisecond apart, and first prints its session.
/// </summary>
public static class Program
{
    // The reporting tests' quick timing: a send every 30 ms, retries almost at once.
    private static readonly SenderTiming _quick = new()
    {
        Interval = TimeSpan.FromMilliseconds(30),
        FirstBackoff = TimeSpan.FromMilliseconds(10),
        MaxBackoff = TimeSpan.FromMilliseconds(80),
    };

    public static int Main(string[] args)
    {
        if (args.Length > 2)
        {
            Send(args[0], new Uri(args[2]), args[3], args[4]);
        }

        var writer = new OutboxWriter(args[0], new NullLog());
        var recorder = new EventRecorder(writer, new InstallIdentity("00000000-0000-0000-0000-000000000001", 1), args[1]);
        for (var i = 1; ; i++)
        {
            recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.Progression, status: "Start", progression: i.ToString(CultureInfo.InvariantCulture));
            Acknowledge(writer, i);
        }
    }

    private static void Send(string folder, Uri collector, string gameKey, string secretKey)
    {
        var settings = new ReportingSettings { GameAnalyticsGameKey = gameKey, GameAnalyticsSecretKey = secretKey, GameAnalyticsUrl = collector };
        var services = ReportingServices.Start(settings, folder, new NullLog(), _quick);
        Console.Out.WriteLine("session " + services.Recorder!.SessionId);
        for (var i = 1; ; i++)
        {
            services.Analytics.AddProgressionEvent(ProgressionStatus.Start, i.ToString(CultureInfo.InvariantCulture));
            Acknowledge(services.Writer!, i);
            Thread.Sleep(1);
        }
    }

    private static void Acknowledge(OutboxWriter writer, int recorded)
    {
        if (recorded % 5 == 0 && writer.Flush(TimeSpan.FromSeconds(5)))
        {
            Console.Out.WriteLine("ack " + writer.Committed.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
