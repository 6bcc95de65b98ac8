using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Core;

namespace Snapline.Game.Content;

/// <summary>The camera with its view switcher, and the sun.</summary>
public static class CameraRig
{
    /// <summary>Adds the camera and the light to the scene.</summary>
    public static void Build(Scene scene)
    {
        var camera = scene.Create("Main Camera");
        camera.Transform.Position = new Vector3(0, 17, 13);
        camera.Transform.LookAt(new Vector3(0, 0, 1));
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.AddComponent<Animator>();
        camera.AddComponent<CameraControl>();

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)), Vector3.UnitY);
        sun.AddComponent<Light>();
    }
}
