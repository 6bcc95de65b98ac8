using System.Numerics;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>
/// A view of the scene from its transform, looking along the transform's <see cref="Transform.Forward"/>
/// (local −z) with local +y up. Screen points are pixels of the play area, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clipping distance in units.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Far clipping distance in units.</summary>
    public float FarClip { get; set; } = 500f;

    /// <summary>Draws without perspective when set.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour behind everything (the sky's top).</summary>
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>The sky's colour at the horizon, for a vertical gradient behind the scene.</summary>
    public Color BackgroundHorizon { get; set; } = new(0.85f, 0.93f, 1f);

    /// <summary>The world-to-view matrix.</summary>
    public Matrix4x4 ViewMatrix
        => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    /// <summary>The view-to-clip matrix for a screen of the given aspect (width / height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
        => Orthographic
            ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * aspect, OrthographicSize * 2f, NearClip, FarClip)
            : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * (MathF.PI / 180f), aspect, NearClip, FarClip);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray RayThrough(Vector2 screen, float screenWidth, float screenHeight)
    {
        var ndc = new Vector2((screen.X / screenWidth * 2f) - 1f, (screen.Y / screenHeight * 2f) - 1f);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix(screenWidth / screenHeight), out var inverse);
        var near = Vector4.Transform(new Vector4(ndc, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    /// <summary>The screen point of a world position, with z the distance along the view (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(screenWidth / screenHeight));
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * screenWidth, (ndc.Y + 1f) * 0.5f * screenHeight, -view.Z);
    }
}
