using System.Globalization;
using Snapline.Engine.Logging;
using Snapline.Reporting.Store;

namespace Snapline.OutboxChild;

/// <summary>
/// Writes events to the outbox of a folder as fast as it can and prints "ack N" each time its first N events
/// are committed, until it is killed. The kill test runs it again and again.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = args[0];
        var run = args[1];
        var writer = new OutboxWriter(folder, new NullLog());
        var recorder = new EventRecorder(writer, new InstallIdentity("00000000-0000-0000-0000-000000000001", 1), run);
        for (var i = 1; ; i++)
        {
            recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.Progression, status: "Start", progression: i.ToString(CultureInfo.InvariantCulture));
            if (i % 5 == 0 && writer.Flush(TimeSpan.FromSeconds(5)))
            {
                Console.Out.WriteLine("ack " + writer.Committed.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
    }
}
