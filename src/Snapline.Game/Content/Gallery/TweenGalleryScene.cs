/*
 * Lays out the gallery: camera and sun first, then the TweenGallery component, whose fields are
 * filled with the objects its tweens will move, turn, scale, fade or tint. Stand and FadeStand
 * each create an object and have Label write the family and operation names beneath it. The values
 * family has only a label in the world; its fill bar and counter come from Overlay, and its third
 * target is the camera itself.
 */
using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Content.Art;
using Snapline.Game.Content.Overlay;

namespace Snapline.Game.Content.Gallery;

/// <summary>
/// A scene of six labelled stands, one per tween family, in two columns facing the camera: positions,
/// rotations and scales on the left, fades, materials and values (camera, fill, counter) on the right.
/// </summary>
public static class TweenGalleryScene
{
    /// <summary>The gallery scene's name.</summary>
    public const string Name = "TweenGallery";

    /// <summary>
    /// Half the distance between the columns, which stand at x = -2.1 and 2.1; rows stand at y =
    /// 4.4, 0 and -4.4.
    /// </summary>
    private const float Column = 2.1f;
    private const float Row = 4.4f;

    /// <summary>Fills the gallery scene.</summary>
    public static void Build(Scene scene)
    {
        var camera = scene.Create("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, 15);
        // Needs the position set above, since the direction to the origin depends on it.
        camera.Transform.LookAt(Vector3.Zero);
        var view = camera.Attach<Camera>();
        // Equals the end value of the gallery's second camera tween, so each widening to 60 comes
        // back to the starting view.
        view.FieldOfView = 55f;
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -0.7f, -1f)), Vector3.UnitY);
        sun.Attach<Light>();

        var gallery = scene.Create("Gallery").Attach<TweenGallery>();
        gallery._camera = view;
        gallery._mover = Stand(scene, "Positions", "SmoothMovement", -Column, Row, MeshShape.RoundedCube, "#E5484D").Transform;
        gallery._spinner = Stand(scene, "Rotations", "Rotate", -Column, 0, MeshShape.Cube, "#46A758").Transform;
        gallery._grower = Stand(scene, "Scales", "ScaleFromToByTime", -Column, -Row, MeshShape.Sphere, "#3E63DD").Transform;
        gallery._fader = FadeStand(scene);
        gallery._tinted = Stand(scene, "Materials", "ChangeMaterialMeshColor", Column, 0, MeshShape.RoundedCube, "#FFFFFF");
        Label(scene, "Values", "fov, fill, counter", Column, -Row);
        (gallery._fill, gallery._counter) = Overlay(scene);
    }

    /// <summary>
    /// Puts the object 0.4 above the row's centre, leaving room for the two text lines below: in
    /// the top row it sits at y = 4.8, the lines at 3.2 and 2.65. Each call makes its own material,
    /// so no two stands share one.
    /// </summary>
    private static SceneObject Stand(Scene scene, string family, string operation, float x, float y, MeshShape shape, string color)
    {
        var thing = scene.Create(family);
        thing.Transform.Position = new Vector3(x, y + 0.4f, 0);
        thing.Transform.LocalScale = new Vector3(1.2f);
        var renderer = thing.Attach<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material = new Material(family, Color.FromHex(color));
        Label(scene, family, operation, x, y);
        return thing;
    }

    /// <summary>
    /// Same placement as Stand, but with a sprite renderer, because the fade tweens work on a
    /// sprite rather than a mesh.
    /// </summary>
    private static SpriteRenderer FadeStand(Scene scene)
    {
        var star = scene.Create("Fades");
        star.Transform.Position = new Vector3(Column, Row + 0.4f, 0);
        star.Transform.LocalScale = new Vector3(1.8f);
        var sprite = star.Attach<SpriteRenderer>();
        sprite.Sprite = Sprites.Star;
        Label(scene, "Fades", "alphaToZeroSprite", Column, Row);
        return sprite;
    }

    private static void Label(Scene scene, string family, string operation, float x, float y)
    {
        var name = scene.Create(family + " label");
        name.Transform.Position = new Vector3(x, y - 1.2f, 0);
        var title = name.Attach<TextLabel3D>();
        (title.Text, title.Size, title.Color) = (family, 0.5f, Color.FromHex("#1E2230"));
        var op = scene.Create(family + " operation");
        op.Transform.Position = new Vector3(x, y - 1.75f, 0);
        var line = op.Attach<TextLabel3D>();
        (line.Text, line.Size, line.Color) = (operation, 0.34f, Color.FromHex("#1E2230").WithAlpha(0.8f));
    }

    // The value stand's widgets sit on the overlay where its stand is on screen: a fill bar and a counter.
    private static (Image Fill, SceneObject Counter) Overlay(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.Attach<Canvas>();
        var kit = new OverlayKit(scene);
        kit.Label("Title", canvas.Transform, new Vector2(0, 860), new Vector2(1000, 120), "Tween gallery", 84, OverlayKit.Ink);
        var at = new Vector2(270, -560);
        kit.Plate("Track", canvas.Transform, at + new Vector2(0, 150), new Vector2(360, 44), OverlayKit.Backing, 0f);
        // Same centre (270, -410) and size as the track, so a full bar spans it exactly.
        var fill = kit.Plate("Fill", canvas.Transform, at + new Vector2(0, 150), new Vector2(360, 44), Color.FromHex("#F5D90A"), 0f);
        // The gallery animates the fill amount, and this makes that amount act along the bar's
        // width.
        fill.FillMethod = FillMethod.Horizontal;
        // Centred at (270, -505), below the bar. Its scene object is returned rather than the
        // label, as the number tween takes a scene object.
        var counter = kit.Label("Counter", canvas.Transform, at + new Vector2(0, 55), new Vector2(360, 90), "0", 72, OverlayKit.Ink);
        return (fill, counter.SceneObject);
    }
}
