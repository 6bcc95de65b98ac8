using System.Diagnostics;

namespace Snapline.EndToEnd.Tests;

/// <summary>
/// The real program running as a child process, headless or in a window under <c>xvfb-run</c>: its lines so
/// far, a wait for one of them, and signals sent to the game itself.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(1);
    private readonly Process _process;
    private readonly List<string> _stdout = [];
    private readonly List<string> _stderr = [];
    private readonly object _gate = new();
    private readonly string? _authFile;

    public RunningGame(IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool onVirtualScreen = false)
    {
        _authFile = onVirtualScreen ? Path.Combine(Path.GetTempPath(), "snapline-xauth-" + Guid.NewGuid().ToString("N")) : null;

        // A runner started in the background ignores SIGINT (under nohup, SIGHUP), and the game would inherit
        // that: env puts them back.
        var start = DesktopProgram.StartInfo(args, onVirtualScreen, environment, authFile: _authFile);
        start.ArgumentList.Insert(0, start.FileName);
        start.ArgumentList.Insert(0, "--default-signal=INT,TERM,HUP");
        start.FileName = "env";
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Add(_stderr, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Whether the game has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Waits until <paramref name="times"/> lines of stdout contain <paramref name="part"/>; fails with what was printed when they do not within a minute.</summary>
    public void WaitForLine(string part, int times = 1)
    {
        var deadline = Stopwatch.StartNew();
        lock (_gate)
        {
            while (_stdout.Count(l => l.Contains(part, StringComparison.Ordinal)) < times)
            {
                Assert.True(deadline.Elapsed < _timeout && !_process.HasExited, $"no line with \"{part}\" came:\n{Printed()}");
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>Sends <paramref name="signal"/> (TERM, INT, HUP) to the game, as <c>kill</c> does; under xvfb-run to the game, not the script.</summary>
    public void Signal(string signal)
    {
        var game = _authFile is null ? _process.Id : GameUnder(_process.Id);
        using var kill = Process.Start("kill", ["-s", signal, game.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Waits for the game to end (a minute at most) and gives its exit code and all it printed.</summary>
    public DesktopProgram.Result WaitForExit()
    {
        Assert.True(_process.WaitForExit(_timeout), $"the game did not end:\n{Printed()}");
        _process.WaitForExit();
        lock (_gate)
        {
            return new DesktopProgram.Result(_process.ExitCode, string.Join('\n', _stdout), string.Join('\n', _stderr));
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        if (_authFile is not null)
        {
            File.Delete(_authFile);
        }
    }

    // The child of xvfb-run that runs the program (its other child is the X server).
    private static int GameUnder(int script)
    {
        var children = File.ReadAllText($"/proc/{script}/task/{script}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return children.Select(int.Parse).Single(pid => File.ReadAllText($"/proc/{pid}/cmdline").Contains(Path.GetFileName(DesktopProgram.Path), StringComparison.Ordinal));
    }

    private void Add(List<string> lines, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    private string Printed()
    {
        lock (_gate)
        {
            return string.Join('\n', _stdout) + "\n--- stderr ---\n" + string.Join('\n', _stderr);
        }
    }
}
