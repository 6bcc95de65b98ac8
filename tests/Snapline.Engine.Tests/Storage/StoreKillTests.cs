using System.Diagnostics;
using System.Globalization;

namespace Snapline.Engine.Tests.Storage;

/// <summary>
/// A child process writes progress as fast as it can and is killed (SIGKILL) at random moments, again
/// and again. Every restart must read a whole file holding the last saved frame, or the one after it.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Seed = 1_212;
    private const int Lanes = 4;
    private const int KillsPerLane = 55;

    private static readonly string _child = Path.Combine(AppContext.BaseDirectory, "Snapline.StoreChild.dll");

    private readonly string _root = Directory.CreateTempSubdirectory("snapline-kill-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task Two_hundred_kills_lose_nothing_but_the_frame_being_written()
    {
        // Each lane has its own folder, so the kills run side by side.
        var lanes = Enumerable.Range(0, Lanes).Select(i => Task.Run(() => Lane(Path.Combine(_root, i.ToString(CultureInfo.InvariantCulture)), new Random(Seed + i)))).ToArray();
        var kills = await Task.WhenAll(lanes);

        Assert.Equal(Lanes * KillsPerLane, kills.Sum());
    }

    private static int Lane(string folder, Random random)
    {
        Directory.CreateDirectory(folder);
        var saved = 0;
        var kills = 0;
        for (var run = 0; run <= KillsPerLane; run++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", [_child, folder]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var start = child.StandardOutput.ReadLine()?.Split(' ');
            if (start is not ["start", _, _, _])
            {
                child.Kill();
                Assert.Fail($"{folder} run {run}: the child said {string.Join(' ', start ?? ["nothing"])}; {child.StandardError.ReadToEnd()}");
            }

            var (level, money, lines) = (Number(start![1]), Number(start[2]), Number(start[3]));
            Assert.True(level == saved || level == saved + 1, $"{folder} run {run}: read level {level} after level {saved} was saved");
            Assert.True(money == 10 * level, $"{folder} run {run}: money {money} does not belong to level {level}: a torn write");
            Assert.True(lines == 0, $"{folder} run {run}: the store complained about its file");
            if (run == KillsPerLane)
            {
                child.Kill();
                break;
            }

            Thread.Sleep(random.Next(0, 25));
            child.Kill();
            kills++;
            saved = level;
            foreach (var line in child.StandardOutput.ReadToEnd().Split('\n'))
            {
                // A line cut by the kill has no newline yet and may be half a number: only whole ones count.
                if (line.Length > 0 && int.TryParse(line, CultureInfo.InvariantCulture, out var n))
                {
                    saved = n;
                }
            }

            child.WaitForExit();
        }

        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Subset(new HashSet<string?> { "prefs.json", "prefs.json.tmp", "snapline.lock" }, left.ToHashSet());
        return kills;
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
