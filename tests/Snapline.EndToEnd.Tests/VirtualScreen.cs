using System.Diagnostics;

namespace Snapline.EndToEnd.Tests;

/// <summary>
/// A virtual screen that stays up while a test drives the program on it: <c>xvfb-run -a</c> keeps a
/// shell waiting, and the test starts the game and <c>xdotool</c> as clients of the same display.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private static readonly TimeSpan _commandTimeout = TimeSpan.FromSeconds(20);

    private readonly Process _server;
    private readonly int _keeper;
    private readonly string _authFile;
    private readonly string _serverLog;
    private readonly List<Process> _clients = [];
    private readonly Dictionary<Process, Queue<string>> _errorTails = [];

    private VirtualScreen(Process server, int keeper, string authFile, string serverLog, string display)
    {
        _server = server;
        _keeper = keeper;
        _authFile = authFile;
        _serverLog = serverLog;
        Display = display;
    }

    /// <summary>The display's name, as DISPLAY gives it to a client.</summary>
    public string Display { get; }

    /// <summary>Starts a screen; <paramref name="serverArgs"/> replaces xvfb-run's own Xvfb arguments (its default screen is 1280 × 1024).</summary>
    public static VirtualScreen Start(string? serverArgs = null)
    {
        var authFile = Path.Combine(Path.GetTempPath(), "snapline-xauth-" + Guid.NewGuid().ToString("N"));
        var serverLog = authFile + ".log";

        // Without -noreset the server resets whenever its last client (each xdotool call is one) leaves, and
        // forgets what xrdb set; a client that connects meanwhile can be turned away.
        var xvfbArgs = serverArgs ?? "-screen 0 1280x1024x24";
        xvfbArgs = xvfbArgs.Contains("-noreset", StringComparison.Ordinal) ? xvfbArgs : xvfbArgs + " -noreset";
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-f", authFile, "-e", serverLog, "-s", xvfbArgs, "sh", "-c", "echo \"$DISPLAY $$\"; exec sleep 600" })
        {
            start.ArgumentList.Add(arg);
        }

        var server = Process.Start(start)!;
        var line = server.StandardOutput.ReadLine()?.Split(' ');
        if (line is not [{ Length: > 0 } display, var keeper])
        {
            server.Kill(entireProcessTree: true);
            throw new InvalidOperationException("xvfb-run started no screen: " + server.StandardError.ReadToEnd() + ServerLogTail(serverLog));
        }

        var screen = new VirtualScreen(server, int.Parse(keeper, System.Globalization.CultureInfo.InvariantCulture), authFile, serverLog, display);
        screen.WaitUntilItAnswers();
        return screen;
    }

    /// <summary>Starts <paramref name="start"/> as a client of this screen; it ends with the screen.</summary>
    public Process Run(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Display;
        start.Environment["XAUTHORITY"] = _authFile;
        var process = Process.Start(start)!;
        _clients.Add(process);

        // Nobody reads a client's output here; draining it keeps a full pipe from stalling the client.
        if (start.RedirectStandardOutput)
        {
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
        }

        // The last lines a client wrote to stderr, for the message when it ends before its window shows.
        if (start.RedirectStandardError)
        {
            var tail = new Queue<string>();
            _errorTails[process] = tail;
            process.ErrorDataReceived += (_, line) =>
            {
                if (line.Data is null)
                {
                    return;
                }

                lock (tail)
                {
                    tail.Enqueue(line.Data);
                    if (tail.Count > 10)
                    {
                        tail.Dequeue();
                    }
                }
            };
            process.BeginErrorReadLine();
        }

        return process;
    }

    /// <summary>Runs <c>xdotool</c> with <paramref name="args"/> (one command, or several chained) and returns what it printed.</summary>
    public string XDoTool(params string[] args) => Command("xdotool", args);

    /// <summary>Runs one X client to its end (<c>xdotool</c>, <c>xrdb</c>) and returns what it printed; it is not one of the screen's clients.</summary>
    public string Command(string program, params string[] args) => Exec(program, args).Output;

    private (int ExitCode, string Output) Exec(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = Display;
        start.Environment["XAUTHORITY"] = _authFile;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(_commandTimeout))
        {
            process.Kill();
            throw new TimeoutException(program + " " + string.Join(' ', args) + " did not return.");
        }

        return (process.ExitCode, output.Result);
    }

    /// <summary>The id of the first window named <paramref name="name"/>, waiting for it to be mapped.</summary>
    public string WaitForWindow(string name, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var found = XDoTool("search", "--onlyvisible", "--name", $"^{name}$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
            {
                return found[0];
            }

            if (_clients.FirstOrDefault(c => c.HasExited) is { } ended)
            {
                throw new InvalidOperationException($"No window named {name} appeared: {ended.StartInfo.FileName} ended with exit code {ended.ExitCode}{Signal(ended.ExitCode)}{ErrorTail(ended)}{ServerLogTail(_serverLog)}");
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"No window named {name} appeared within {timeout.TotalSeconds} s.{ErrorTail(_clients.LastOrDefault())}{ServerLogTail(_serverLog)}");
    }

    // A child killed by a signal ends with 128 + its number.
    private static string Signal(int exitCode) => exitCode switch
    {
        134 => " (SIGABRT)",
        137 => " (SIGKILL)",
        139 => " (SIGSEGV: a crash in native code)",
        _ => "",
    };

    private string ErrorTail(Process? client)
    {
        if (client is null || !_errorTails.TryGetValue(client, out var tail))
        {
            return ".";
        }

        lock (tail)
        {
            return tail.Count == 0 ? ", nothing on stderr." : ", stderr ending:\n" + string.Join('\n', tail);
        }
    }

    // xvfb-run reports the server ready when it says so; the display is waited on until a client gets in.
    private void WaitUntilItAnswers()
    {
        var until = DateTime.UtcNow + _commandTimeout;
        while (!Answers())
        {
            if (DateTime.UtcNow > until)
            {
                Dispose();
                throw new TimeoutException($"The virtual screen {Display} took no client within {_commandTimeout.TotalSeconds} s.{ServerLogTail(_serverLog)}");
            }

            Thread.Sleep(100);
        }
    }

    private bool Answers()
    {
        try
        {
            return Exec("xdotool", ["getdisplaygeometry"]).ExitCode == 0;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    private static string ServerLogTail(string serverLog)
    {
        var lines = File.Exists(serverLog) ? File.ReadAllLines(serverLog).TakeLast(10).ToArray() : [];
        return lines.Length == 0 ? "" : "\nThe X server said:\n" + string.Join('\n', lines);
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            if (!client.HasExited)
            {
                client.Kill(entireProcessTree: true);
                client.WaitForExit();
            }

            client.Dispose();
        }

        // Ending the sleeping shell lets xvfb-run stop its server the way it means to, which removes the
        // display's lock file and socket; a server killed outright leaves them in /tmp for good.
        try
        {
            using var keeper = Process.GetProcessById(_keeper);
            if (keeper.ProcessName == "sleep")
            {
                keeper.Kill();
            }
        }
        catch (ArgumentException)
        {
            // Already gone.
        }

        if (!_server.WaitForExit(_commandTimeout))
        {
            _server.Kill(entireProcessTree: true);
        }

        _server.WaitForExit();
        _server.Dispose();
        File.Delete(_authFile);
        File.Delete(_serverLog);
    }
}
