using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Snapline.Reporting.Tests.Support;

/// <summary>The outbox child, run until it acknowledged some commits and then killed with SIGKILL.</summary>
internal static class KilledChild
{
    private static readonly string _child = typeof(KilledChild).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "OutboxChild").Value!;

    /// <summary>
    /// Starts the child with <paramref name="arguments"/>, waits for <paramref name="acksBeforeKill"/> of its
    /// "ack N" lines while it keeps working, then kills it. Returns the last N and the session it named, if any.
    /// </summary>
    public static (long LastAck, string? Session) Run(int acksBeforeKill, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(_child);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var child = Process.Start(start)!;
        long last = 0;
        string? session = null;
        try
        {
            for (var seen = 0; seen < acksBeforeKill;)
            {
                var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the child ({string.Join(' ', arguments)}) ended before it was killed");
                if (line.StartsWith("ack ", StringComparison.Ordinal))
                {
                    last = long.Parse(line[4..], CultureInfo.InvariantCulture);
                    seen++;
                }
                else if (line.StartsWith("session ", StringComparison.Ordinal))
                {
                    session = line[8..];
                }
            }
        }
        finally
        {
            // Process.Kill sends SIGKILL on Linux: no handler, no flush, no goodbye.
            child.Kill();
            child.WaitForExit();
        }

        return (last, session);
    }
}
