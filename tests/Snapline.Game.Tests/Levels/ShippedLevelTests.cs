/*
 * Checks the shipped level files, both as parsed data and as scenes loaded on a headless host.
 * LoadGame chooses a level through the prefs and loads the game scene; the tests then read the
 * static GameManager.Instance, so LoadGame has to run first. Other tests compare neighbouring
 * files for difficulty, let LevelTrial play levels on fixed seeds, or run the boot scene and the
 * level checker. Level n is read from index n - 1 of the loaded list, so the order of that list
 * matters.
 */
using System.Globalization;
using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Crowd;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Levels.Format;
using Snapline.Game.Levels.Generation;
using Snapline.Game.Pieces;
using Snapline.Game.Progress;

namespace Snapline.Game.Tests.Levels;

public sealed class ShippedLevelTests
{
    /// <summary>
    /// Must equal the number of level files: the theories count from 1 up to it, and the boot and
    /// checker tests expect exactly this many.
    /// </summary>
    private const int Shipped = 24;

    // The first twelve are the original run; the levels after them are the later authored ones.
    private const int FirstRun = 12;

    public static TheoryData<int> Levels => [.. Enumerable.Range(1, Shipped)];

    /// <summary>
    /// Loads the folder anew on each access; index 0 holds level 1.
    /// </summary>
    private static IReadOnlyList<LevelFile> Files => LevelLoader.LoadFolder(LevelLoader.DefaultFolder);

    /// <summary>
    /// Compares the counts in the file with those of the loaded scene, so a piece or lift lost or
    /// doubled while the scene is built shows up here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_game_scene_counts_the_pieces_and_lifts_of_the_file(int level)
    {
        var file = Files[level - 1];
        var host = LoadGame(level);
        var manager = GameManager.Instance!;

        Assert.Equal(file.MoveablePieces + file.RotateablePieces, manager.TotalCounter);
        Assert.Equal(file.Lifts.Count, manager.SpawnPoints.Count);
        Assert.Equal(level.ToString(CultureInfo.InvariantCulture), manager.LevelPicture!.Name);
        // The win animation has to be there with its state, yet disabled while the level has only
        // just loaded.
        var celebration = manager.LevelPicture.Find<Animator>()!;
        Assert.False(celebration.Enabled);
        Assert.True(celebration.HasState(LevelWinClip.State));
        foreach (var piece in host.Scene.FindAllWithTag("Door"))
        {
            Assert.True(piece.Transform.ChildCount > 0, $"{piece.Name} has no marker");
            Assert.True(piece.Find<SphereCollider>() is { IsPressTarget: true }, $"{piece.Name} has no press target");
        }

        foreach (var lift in manager.SpawnPoints)
        {
            var spawn = lift.Find<SpawnPoint>()!;
            Assert.NotNull(spawn._spawnPoint);
            Assert.False(spawn._liftBlend!.Enabled);
        }
    }

    /// <summary>
    /// Projects the centre of each piece's press sphere to the screen, at home and in each
    /// displaced pose. Misses are gathered before the assert, so one failure names them all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_piece_can_be_seen_at_home_and_wherever_it_lies_out(int level)
    {
        var host = LoadGame(level);
        var camera = host.Platform.MainCamera!;
        var pointer = host.Platform.Pointer;
        var outside = new List<string>();
        foreach (var piece in host.Scene.FindAllWithTag("Door"))
        {
            var transform = piece.Transform;
            var press = piece.Find<SphereCollider>()!;
            // Poses is lazy and pose() moves the piece, so it must run before the projection. Each
            // pose is absolute and does not build on the one before.
            foreach (var (where, pose) in Poses(piece))
            {
                pose();
                var screen = camera.WorldToScreenPoint(press.WorldCenter, pointer.ScreenWidth, pointer.ScreenHeight);
                // The bounds themselves pass: 60 and 1020 across are fine, 59 and 1021 are not.
                if (screen.X is < 60 or > 1020 || screen.Y is < 60 or > 1860)
                {
                    outside.Add($"{piece.Name} at {transform.LocalPosition} ({where}) is drawn at {screen.X:F0}, {screen.Y:F0}");
                }
            }
        }

        Assert.True(outside.Count == 0, $"level {level}, off the screen: {string.Join("; ", outside)}");
    }

    [Fact]
    public void The_levels_grow_harder_and_use_every_kind_of_piece()
    {
        Assert.Equal(Shipped, Files.Count);
        var files = Files.Take(FirstRun).ToList();
        var first = files[0];
        Assert.Equal(2, first.MoveablePieces + first.RotateablePieces);
        Assert.Equal([5], first.Lifts.Select(l => l.Count));
        var last = files[^1];
        Assert.True(last.MoveablePieces + last.RotateablePieces >= 8 && last.MoveablePieces > 0 && last.RotateablePieces > 0);
        Assert.InRange(last.Lifts.Count, 4, 5);
        Assert.All(last.Lifts, l => Assert.InRange(l.Count, 1, 40));
        // Neighbours may be equal but neither count may drop: piece counts of 2, 3, 3 pass, while
        // 3 followed by 2 fails.
        for (var i = 1; i < files.Count; i++)
        {
            Assert.True(Pieces(files[i]) >= Pieces(files[i - 1]) && files[i].Stickmen >= files[i - 1].Stickmen, $"level {i + 1} is easier than level {i}");
        }

        Assert.All(files, f => Assert.True(f.DeathWalls > 0, $"level {f.Name} has no death wall"));
        // OfType drops the nodes whose Moveable is null, so the direction checks below see real
        // slides only.
        var moves = files.SelectMany(f => f.Root.DepthFirst()).Select(n => n.Moveable).OfType<LevelMoveable>().ToList();
        Assert.Contains(moves, m => m.Up);
        Assert.Contains(moves, m => m.Down);
        Assert.Contains(moves, m => m.Left);
        Assert.Contains(moves, m => m.Right);
    }

    [Fact]
    public void The_later_levels_use_the_whole_format_and_tighten_the_countdown_per_piece()
    {
        var later = Files.Skip(FirstRun).ToList();
        Assert.Equal(Shipped - FirstRun, later.Count);
        // These checks come before the loop because it reads Countdown.Value and divides by the
        // piece count, which must be neither null nor zero.
        Assert.All(later, f =>
        {
            Assert.True(f.GivenPar is not null && f.Countdown is not null, $"level {f.Name} lacks a par or a countdown");
            Assert.True(f.MoveablePieces > 0 && f.RotateablePieces > 0, $"level {f.Name} does not mix slides and turns");
            Assert.True(f.GivenPar < f.Countdown, $"level {f.Name}: par {f.GivenPar} s is not under the countdown {f.Countdown} s");
        });
        // Starts at the second later level, so the last level of the first run is not compared
        // with the first of these.
        for (var i = 1; i < later.Count; i++)
        {
            var (before, now) = (later[i - 1], later[i]);
            Assert.True(Pieces(now) >= Pieces(before) && now.Stickmen >= before.Stickmen, $"level {now.Name} has fewer pieces or stickmen than level {before.Name}");
            // Seconds per piece may stay equal or fall: after 60 s for 10 pieces, 12 pieces may
            // have 72 s but not 84 s.
            Assert.True(now.Countdown!.Value / Pieces(now) <= before.Countdown!.Value / Pieces(before), $"level {now.Name} gives more seconds per piece than level {before.Name}");
        }
    }

    [Theory]
    [MemberData(nameof(LaterLevels))]
    public void The_built_in_player_wins_each_later_level_within_its_countdown(int level)
    {
        var file = Files[level - 1];
        var stickman = StickmanTemplate.Create();
        // ToList plays seeds 1 to 5 before anything is asserted, so the message can list each lost
        // seed.
        var results = Enumerable.Range(1, 5).Select(seed => (Seed: seed, Result: LevelTrial.Play(file, level, seed, stickman))).ToList();

        var lost = results.Where(r => !r.Result.Won).Select(r => r.Seed).ToList();
        Assert.True(lost.Count == 0, $"level {level} was lost on seeds {string.Join(", ", lost)}");
        Assert.All(results, r => Assert.True(r.Result.CloseSeconds < file.Countdown, $"level {level}, seed {r.Seed}: closed after {r.Result.CloseSeconds} s of {file.Countdown}"));
    }

    /// <summary>
    /// The second argument of Range is a count, not an end, so this yields 13 to 24.
    /// </summary>
    public static TheoryData<int> LaterLevels => [.. Enumerable.Range(FirstRun + 1, Shipped - FirstRun)];

    [Fact]
    public void The_boot_scene_finds_every_shipped_level_and_keeps_the_first_launch_count()
    {
        var host = new HeadlessHost();
        GameContent.Boot(host.Platform);
        host.Step();

        // A first launch stores the count it always stored; no level folds back onto it any more.
        Assert.Equal(FirstRun, host.Prefs.Get(PrefKeys.LevelsCount));
        // Templates are named by plain level number, so 24 counted and no "25" shows where the run
        // ends.
        Assert.Equal(Shipped, LevelCatalog.CountIn(host.Platform.Templates));
        Assert.False(host.Platform.Templates.Contains((Shipped + 1).ToString(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_checker_lists_every_shipped_level()
    {
        var output = new StringWriter();

        var code = LevelChecker.Run(output);

        // Dropping empty entries removes the blank left after the final line break. One line per
        // level and one further line must remain.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, code);
        Assert.Equal(Shipped + 1, lines.Length);
        Assert.StartsWith("Level 1 \"First steps\": 2 pieces (1 sliding, 1 turning), 1 lift, 5 stickmen (5 blue), 1 death wall", lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Loads the game scene for one level without going through the boot scene. The prefs are set
    /// before LoadNow because the scene picks its level while loading. This method steps no frame,
    /// so callers see the level as it was just built.
    /// </summary>
    internal static HeadlessHost LoadGame(int level, int seed = 1)
    {
        var host = new HeadlessHost(seed: seed);
        GameContent.Install(host.Platform);
        host.Prefs.Set(PrefKeys.Level, level);
        host.Prefs.Set(PrefKeys.LevelsCount, Shipped);
        host.Platform.Scenes.LoadNow(GameScene.Name);
        return host;
    }

    private static int Pieces(LevelFile file) => file.MoveablePieces + file.RotateablePieces;

    // Home, and the far and near ends of every displacement the piece may draw.
    private static IEnumerable<(string Where, Action Pose)> Poses(SceneObject piece)
    {
        var transform = piece.Transform;
        if (piece.Find<MoveablePart>() is { } move)
        {
            var home = move.HomePosition;
            // A piece lies on the side opposite its flag: an up piece starts towards -Z and slides
            // home towards +Z. Up is tried first, then down, then left; right and no flag share
            // the last case.
            var direction = move._up ? -Vector3.UnitZ : move._down ? Vector3.UnitZ : move._left ? Vector3.UnitX : -Vector3.UnitX;
            yield return ("home", () => transform.LocalPosition = home);
            yield return ("slid 4", () => transform.LocalPosition = home + (direction * 4));
            yield return ("slid 8", () => transform.LocalPosition = home + (direction * 8));
            yield break;
        }

        var turn = piece.Find<RotateablePart>()!;
        // 60 and 299 are the ends of the starting turn, with samples between. Adding to HomeAngle,
        // not to the current Y, keeps the turns from piling up.
        foreach (var by in new[] { 0, 60, 90, 120, 180, 240, 270, 299 })
        {
            yield return ($"turned {by}", () => transform.LocalEulerAngles = transform.LocalEulerAngles with { Y = turn.HomeAngle + by });
        }
    }
}
