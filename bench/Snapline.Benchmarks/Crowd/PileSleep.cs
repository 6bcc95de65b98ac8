/*
 * Boots a host for a numbered run and advances it with a fair and a plain bare world through three
 * phases: until the game's bodies sleep or the wait runs out, until the bare worlds settle within
 * that same wait, and a fixed stretch at rest. The first two phases pass Interleave no sample; the
 * rest phase does, and also averages the platform's stage times. The game's awake count alone
 * decides whether a run meets the goal.
 */
using System.Globalization;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// A big crowd dropped in one pile on level 12, in several runs (a seed each): how long until every body
/// of the game's world sleeps, then the frame at rest beside the fair and the plain bare worlds.
/// </summary>
internal static class PileSleep
{
    private const int Count = 3000;
    private const int Runs = 3;
    /// <summary>
    /// Frames turn into seconds at 60 to the second: the goal is 20 s, the wait 30 s and the rest 5
    /// s.
    /// </summary>
    private const int SleepWithinFrames = 1200;
    private const int WaitFrames = 1800;
    private const int RestFrames = 300;

    public static int Run(IReadOnlyList<string> args)
    {
        var (parallel, counts) = CrowdArgs.Parse(args, [Count]);
        var count = counts[0];
        Console.WriteLine($"{count} stickmen dropped in {CrowdArgs.Drop.ToString().ToLowerInvariant()} on level 12, {Runs} runs, {(parallel ? "on Jitter's workers" : "one thread")}; asleep within {SleepWithinFrames / 60} s is the goal");
        Console.WriteLine("at rest the game and the fair world skip every step (all asleep, nothing written); the plain world steps Jitter every frame");
        var asleep = 0;
        for (var run = 1; run <= Runs; run++)
        {
            var host = CrowdComparison.Boot(count, parallel, seed: run);
            using var fair = new BareWorld(host.Platform, parallel, fair: true);
            using var plain = new BareWorld(host.Platform, parallel, fair: false);
            var physics = host.Platform.Physics;
            var frame = 0;
            var mostAwake = 0;
            // The awake count is tested before the step, so frame ends as the number of frames
            // stepped; a game with nothing awake at the start leaves it at 0.
            for (; frame < WaitFrames && AwakeInGame(host) > 0; frame++)
            {
                CrowdComparison.Interleave(host, fair, plain, null, null);
                // The first 60 frames are left out, so a pile asleep before then reports 0.
                mostAwake = frame >= 60 ? Math.Max(mostAwake, AwakeInGame(host)) : mostAwake;
                if (frame % 300 == 299)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {(frame + 1) / 60} s: {AwakeInGame(host)} awake in the game, {fair.Awake} / {plain.Awake} in fair / plain"));
                }
            }

            var awakeLeft = AwakeInGame(host);
            // Falling asleep after exactly 1200 frames still counts; after 1201 it does not,
            // though the run is still printed as asleep.
            if (awakeLeft == 0 && frame <= SleepWithinFrames)
            {
                asleep++;
            }

            // The bare worlds get the rest of the wait to settle too.
            for (var extra = frame; extra < WaitFrames && (fair.Awake > 0 || plain.Awake > 0); extra++)
            {
                // Counting on from frame caps both waits together: a game asleep after 700 frames
                // leaves at most 1100 here, and a timeout leaves none.
                CrowdComparison.Interleave(host, fair, plain, null, null);
            }

            var rest = new CrowdComparison.Sample();
            var stages = new double[host.Platform.Stats.LastStageMilliseconds.Count];
            for (var i = 0; i < RestFrames; i++)
            {
                CrowdComparison.Interleave(host, fair, plain, rest, null);
                for (var s = 0; s < stages.Length; s++)
                {
                    // Dividing each addend makes the totals means already, so they are printed
                    // undivided.
                    stages[s] += host.Platform.Stats.LastStageMilliseconds[s] / RestFrames;
                }
            }

            var when = awakeLeft == 0 ? string.Create(CultureInfo.InvariantCulture, $"all asleep after {frame / 60.0:F1} s") : $"{awakeLeft} still awake after {WaitFrames / 60} s";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run} (seed {run}): {when}; {physics.SimulatedBodyCount} bodies, most awake after the first second {mostAwake}; awake in fair / plain {fair.Awake} / {plain.Awake}"));
            Console.WriteLine(CrowdComparison.Sample.Header);
            rest.Print($"  at rest, run {run}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  at rest, the game's mean ms by stage: physics {stages[(int)Snapline.Engine.Loop.FrameStage.Physics]:F4} (steps skipped {physics.QuietStepsSkipped}), every frame {stages[(int)Snapline.Engine.Loop.FrameStage.EveryFrame]:F4} (behaviours: {LiveAnimators(host)} stickmen posed), all stages {stages.Sum():F4}"));
            host.Platform.Shutdown();
        }

        Console.WriteLine($"asleep within {SleepWithinFrames / 60} s in {asleep} of {Runs} runs");
        return 0;
    }

    private static int LiveAnimators(Snapline.Engine.Hosting.HeadlessHost host)
        => host.Platform.Scenes.Active.Behaviours.Count(b => b is Snapline.Engine.Animation.Animator && b.IsLive);

    /// <summary>
    /// The pattern also rejects a null Body, so a simulated body without one is not counted as
    /// awake.
    /// </summary>
    private static int AwakeInGame(Snapline.Engine.Hosting.HeadlessHost host)
        => host.Platform.Physics.SimulatedBodies.Count(b => b.Body is { IsActive: true });
}
