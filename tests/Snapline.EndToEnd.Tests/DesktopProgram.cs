using System.Diagnostics;
using System.Reflection;

namespace Snapline.EndToEnd.Tests;

/// <summary>Starts the built desktop program as a child process and collects what it printed.</summary>
public static class DesktopProgram
{
    // What the game says when the display it was given takes no connection.
    private const string RefusedDisplay = "did not take a connection";

    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(3);

    /// <summary>Path of the program's assembly, as the build wrote it next to this project.</summary>
    public static string Path { get; } = typeof(DesktopProgram).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopProgram").Value!;

    /// <summary>Runs <c>dotnet Snapline.dll args</c>, under <c>xvfb-run -a</c> when <paramref name="onVirtualScreen"/>.</summary>
    public static Result Run(IEnumerable<string> args, bool onVirtualScreen = false, IDictionary<string, string?>? environment = null, string? program = null)
    {
        var result = RunOnce(args, onVirtualScreen, environment, program);

        // Now and then a fresh virtual screen turns its first client away; that is the screen's doing, not
        // the game's, so the run is made once more on a new one.
        return onVirtualScreen && result.ExitCode == 2 && result.Stderr.Contains(RefusedDisplay, StringComparison.Ordinal)
            ? RunOnce(args, onVirtualScreen, environment, program)
            : result;
    }

    private static Result RunOnce(IEnumerable<string> args, bool onVirtualScreen, IDictionary<string, string?>? environment, string? program)
    {
        // An X authority file of the run's own: left to make a folder for it, xvfb-run now and then fails
        // to remove that folder, and then leaves its server running and exits 5 whatever the game did.
        var authFile = onVirtualScreen ? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "snapline-xauth-" + Guid.NewGuid().ToString("N")) : null;
        try
        {
            using var process = Process.Start(StartInfo(args, onVirtualScreen, environment, program, authFile))!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(_timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The program did not exit within {_timeout.TotalSeconds} s: {string.Join(' ', args)}");
            }

            return new Result(process.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            if (authFile is not null)
            {
                File.Delete(authFile);
            }
        }
    }

    /// <summary>How to start <c>dotnet Snapline.dll args</c> (or another copy of the program), output redirected; under the virtual screen with <paramref name="authFile"/> as its X authority file, if given.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool onVirtualScreen = false, IDictionary<string, string?>? environment = null, string? program = null, string? authFile = null)
    {
        var start = new ProcessStartInfo(onVirtualScreen ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (onVirtualScreen)
        {
            start.ArgumentList.Add("-a");
            if (authFile is not null)
            {
                start.ArgumentList.Add("-f");
                start.ArgumentList.Add(authFile);
            }

            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(program ?? Path);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[key] = value;
        }

        return start;
    }

    /// <summary>What one run printed and its exit code.</summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
    }
}
