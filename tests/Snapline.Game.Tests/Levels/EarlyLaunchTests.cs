using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Game.Cameras;
using Snapline.Game.Flow;
using Snapline.Game.Pieces;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Levels;

/// <summary>The shipped levels launched before their fence is closed (a class of its own, so it runs beside the other level plays).</summary>
public sealed class EarlyLaunchTests
{
    public static TheoryData<int> Levels => ShippedLevelTests.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void An_early_launch_sends_stickmen_through_a_gap_to_a_death_wall(int level)
    {
        // Where the stickmen scatter is the seed's draw: some runs find a gap, not all, but in every
        // run each stickman that leaves the platform meets a death wall.
        var seeds = Enumerable.Range(1, 6).ToList();
        var ended = seeds.Where(seed => EarlyLaunchEndsAtADeathWall(level, seed)).ToList();

        Assert.True(ended.Count > 0, $"level {level}: no early launch of seeds {string.Join(", ", seeds)} reached a death wall before the verdict");
    }

    private static bool EarlyLaunchEndsAtADeathWall(int level, int seed)
    {
        var host = LevelPlayTests.Start(level, seed);
        var manager = GameManager.Instance!;

        // A gate turned out may stand in its own gap; the slid pieces lie clear of theirs.
        PlaceFirstTurningPiece(host, level);
        GameUI.Instance!.LaunchButtonPressed();
        host.StepUntil(() => !manager.IsGame, 60 * 5, $"level {level}: the end of the run");

        // A death wall ends the run before the verdict, which comes 3 s after the launch.
        var byDeathWall = manager.IsCallPending("CheckFinish");
        Assert.Equal(CameraStates.GameOver, CameraControl.Instance!.CameraState);

        // Past the verdict, nothing may hold a fallen stickman between the floor's edge and a wall;
        // one standing on the floor is 0.54 high.
        host.StepSeconds(4f);
        var stickmen = manager._stickmanAnimatorsList.Select(a => a.SceneObject).ToList();
        var caught = stickmen.Where(s => s.Active && s.Transform.Position.Y < 0.3f).ToList();
        Assert.True(caught.Count == 0, $"level {level}, seed {seed}: {caught.Count} stickmen left the platform and met no death wall, the first at {caught.FirstOrDefault()?.Transform.Position}");
        host.Platform.Shutdown();
        return byDeathWall;
    }

    internal static void PlaceFirstTurningPiece(HeadlessHost host, int level)
    {
        var platform = host.Platform;
        var (piece, point) = host.Scene.FindAllWithTag("Door")
            .Where(p => p.Find<RotateablePart>() is not null)
            .Select(p => (Piece: p, Point: host.ScreenPointOf(p.Find<SphereCollider>()!.WorldCenter)))
            .First(c => platform.Physics.Raycast(platform.MainCamera!.RayThrough(c.Point, platform.Pointer.ScreenWidth, platform.Pointer.ScreenHeight), out var hit) && hit.Collider.SceneObject == c.Piece);
        var part = piece.Find<RotateablePart>()!;
        host.PointerDown(point);
        host.StepUntil(() => part.IsDone, 60 * 5, $"level {level}: {piece.Name} turned home");
        host.PointerUp();
        host.Step();
    }
}
