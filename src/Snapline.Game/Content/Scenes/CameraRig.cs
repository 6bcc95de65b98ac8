using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Cameras;
using Snapline.Game.Content.Animations;

namespace Snapline.Game.Content.Scenes;

/// <summary>
/// The camera with its three views and the sun. The level lies around the origin on the xz plane; the
/// start view fills about three quarters of a portrait (9:16) screen's width with a 10-unit level and
/// keeps z from −12 to +12 on screen with room for the HUD, so pieces slid out along z stay in view.
/// Pieces slid along x leave the screen past about ±7 units.
/// </summary>
public static class CameraRig
{
    /// <summary>Vertical field of view of the camera, degrees.</summary>
    public const float FieldOfView = 55f;

    /// <summary>The start view: high above the near edge, looking down on the whole level.</summary>
    public static readonly (Vector3 Position, Vector3 LookAt) StartView = (new Vector3(0f, 22f, 15f), new Vector3(0f, 0f, 1.8f));

    /// <summary>Builds the three views: each state eases the camera from wherever it is.</summary>
    public static AnimationController CreateViews() => new AnimationController()
        .Add(nameof(CameraStates.Start), new CameraViewClip(StartView.Position, StartView.LookAt, 0f, 1f))
        .Add(nameof(CameraStates.Finish), new CameraViewClip(new Vector3(0f, 12f, 10.5f), new Vector3(0f, 0.5f, 0.3f), 0f, 1.6f, swayDegrees: 9f, swayPeriod: 5f))
        .Add(nameof(CameraStates.GameOver), new CameraViewClip(new Vector3(2.5f, 30f, 21f), new Vector3(0f, 0f, 0f), 9f, 1.4f));

    /// <summary>Adds the camera and the light to the scene.</summary>
    public static void Build(Scene scene)
    {
        var camera = scene.Create("Main Camera");
        camera.Transform.Position = StartView.Position;
        camera.Transform.LookAt(StartView.LookAt);
        camera.Attach<Camera>().FieldOfView = FieldOfView;
        camera.Attach<Animator>().Controller = CreateViews();
        camera.Attach<CameraControl>();

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)), Vector3.UnitY);
        sun.Attach<Light>();
    }
}
