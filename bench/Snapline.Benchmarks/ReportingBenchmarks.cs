using BenchmarkDotNet.Attributes;
using Snapline.Engine.Logging;
using Snapline.Game.Services;
using Snapline.Reporting;
using Snapline.Reporting.Settings;

namespace Snapline.Benchmarks;

/// <summary>
/// What a report costs the frame that makes it: the client call returns once its row is queued; the writer
/// thread commits it to the outbox meanwhile. The memory diagnoser shows the row's allocations.
/// </summary>
[MemoryDiagnoser]
public class ReportingBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snapline-bench-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, int> _parameters = new() { ["Level_number"] = 3 };
    private ReportingServices _services = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        _services = ReportingServices.Start(new ReportingSettings(), _folder, new NullLog());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _services.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private const int Calls = 1_000;

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ProgressionEvent()
    {
        for (var i = 0; i < Calls; i++)
        {
            _services.Analytics.AddProgressionEvent(ProgressionStatus.Start, "3");
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void AppEvent()
    {
        for (var i = 0; i < Calls; i++)
        {
            _services.AppEvents.LogAppEvent("Level_Start", 0f, _parameters);
        }
    }

    // A burst per iteration, drained between iterations, so the queue never fills.
    [IterationCleanup]
    public void Drain() => _services.Writer!.Flush(TimeSpan.FromSeconds(30));
}
