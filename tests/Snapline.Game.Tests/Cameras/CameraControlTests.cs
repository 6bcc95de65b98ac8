/*
 * Checks how the main camera answers a write to CameraControl.CameraState. Each test plays a small
 * level through GameTestHost, writes a state, steps the host and reads the camera's transform, its
 * animator or the log. Position and rotation only follow a write as the host is stepped, so the
 * tests step before they measure a view. The last test leaves the state alone and projects level
 * points to the screen to check the framing of the start view.
 */
using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Scenes;
using Snapline.Game.Cameras;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Cameras;

public sealed class CameraControlTests
{
    [Theory]
    [InlineData(CameraStates.Finish)]
    [InlineData(CameraStates.GameOver)]
    [InlineData(CameraStates.Start)]
    public void Writing_the_state_logs_and_plays_it_even_when_unchanged(CameraStates state)
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var control = CameraControl.Instance!;
        // Play begins in Start, so in the Start case even the first write below changes nothing
        // and must still be logged.
        Assert.Equal(CameraStates.Start, control.CameraState);

        control.CameraState = state;
        control.CameraState = state;

        Assert.Equal(2, play.LogCount("Change camera state to " + state));
        Assert.Equal(state.ToString(), Animator(play).CurrentState);
    }

    [Fact]
    public void Views_finish_comes_closer_game_over_pulls_back_and_tilts()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var camera = Camera(play);
        var start = camera.Position;
        Assert.Equal(CameraRig.StartView.Position, start);

        CameraControl.Instance!.CameraState = CameraStates.Finish;
        play.Host.StepSeconds(2f);
        var finish = camera.Position;
        // Length is the distance from the world origin, so this asks for a view at least 5 units
        // nearer to it than the start view.
        Assert.True(finish.Length() < start.Length() - 5f, $"finish view at {finish}");
        Assert.True(Roll(camera) < 0.1f, $"the finish view stays level, rolled {Roll(camera)}°");

        CameraControl.Instance!.CameraState = CameraStates.GameOver;
        play.Host.StepSeconds(2f);
        Assert.True(camera.Position.Length() > start.Length() + 5f, $"game-over view at {camera.Position}");
        Assert.InRange(Roll(camera), 5f, 15f);
    }

    [Fact]
    public void Switching_mid_move_starts_from_where_the_camera_is()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var camera = Camera(play);
        CameraControl.Instance!.CameraState = CameraStates.Finish;
        play.Host.StepSeconds(0.5f);
        var midway = camera.Position;
        var turned = camera.Rotation;
        Assert.True(Vector3.Distance(midway, CameraRig.StartView.Position) > 0.5f, "the camera is under way");

        CameraControl.Instance!.CameraState = CameraStates.GameOver;
        // No step has run since the write, so any distance here would come from the write itself.
        Assert.True(Vector3.Distance(midway, camera.Position) < 1e-3f, "no jump when the view changes");
        play.Host.Step();

        Assert.True(Vector3.Distance(midway, camera.Position) < 0.2f, $"moved from {midway} to {camera.Position} in one frame");
        // A quaternion and its negative are the same turn, hence the Abs. The dot is the cosine of
        // half the angle between them, so 0.999 allows about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, camera.Rotation)) > 0.999f);
    }

    [Fact]
    public void Start_view_frames_the_level_and_pieces_slid_along_z()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var cameraComponent = play.Platform.MainCamera!;
        var width = play.Platform.Pointer.ScreenWidth;
        var height = play.Platform.Pointer.ScreenHeight;
        Assert.Equal(9f / 16f, width / height, 4);

        Vector3[] mustShow = [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(-5f, 0f, 5f), new(5f, 0f, 5f), new(0f, 0.5f, -12f), new(0f, 0.5f, 12f), new(-6.5f, 0.5f, 0f), new(6.5f, 0.5f, 0f)];
        foreach (var point in mustShow)
        {
            var screen = cameraComponent.WorldToScreenPoint(point, width, height);
            // Z > 0 means the point is in front of the camera; a point behind it could still
            // project to X and Y within the margins.
            Assert.True(screen.Z > 0f && screen.X > 0.02f * width && screen.X < 0.98f * width && screen.Y > 0.05f * height && screen.Y < 0.9f * height, $"{point} shows at {screen}");
        }

        // Pixels between the two corners of the level at z = 5, so a camera that shows every point
        // by standing too far off still fails.
        var near = cameraComponent.WorldToScreenPoint(new Vector3(5f, 0f, 5f), width, height).X - cameraComponent.WorldToScreenPoint(new Vector3(-5f, 0f, 5f), width, height).X;
        Assert.True(near > 0.6f * width, $"the level is only {near} px wide");
    }

    // Degrees between the camera's right and the level right for the way it looks.
    private static float Roll(Transform camera)
    {
        // Crossing the view direction with world up gives the right vector of an unrolled camera.
        // It needs a camera that isn't looking straight up or down, where the cross product has no
        // length to normalise.
        var level = Vector3.Normalize(Vector3.Cross(camera.Forward, Vector3.UnitY));
        // Rounding can push the dot of two unit vectors just past 1, where Acos returns NaN; the
        // clamp prevents that.
        return MathF.Acos(Math.Clamp(Vector3.Dot(level, camera.Right), -1f, 1f)) * (180f / MathF.PI);
    }

    private static Transform Camera(GameTestHost play) => play.Platform.MainCamera!.Transform;

    private static Animator Animator(GameTestHost play) => play.Platform.MainCamera!.SceneObject.Find<Animator>()!;
}
