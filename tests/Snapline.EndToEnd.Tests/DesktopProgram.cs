using System.Diagnostics;
using System.Reflection;

namespace Snapline.EndToEnd.Tests;

/// <summary>Starts the built desktop program as a child process and collects what it printed.</summary>
public static class DesktopProgram
{
    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(3);

    /// <summary>Path of the program's assembly, as the build wrote it next to this project.</summary>
    public static string Path { get; } = typeof(DesktopProgram).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopProgram").Value!;

    /// <summary>Runs <c>dotnet Snapline.dll args</c>, under <c>xvfb-run -a</c> when <paramref name="onVirtualScreen"/>.</summary>
    public static Result Run(IEnumerable<string> args, bool onVirtualScreen = false, IDictionary<string, string?>? environment = null, string? program = null)
    {
        using var process = Process.Start(StartInfo(args, onVirtualScreen, environment, program))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(_timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not exit within {_timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How to start <c>dotnet Snapline.dll args</c> (or another copy of the program), output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool onVirtualScreen = false, IDictionary<string, string?>? environment = null, string? program = null)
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
