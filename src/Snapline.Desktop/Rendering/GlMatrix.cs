using System.Numerics;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// OpenGL-style projections (depth −1..1) in System.Numerics' row-vector layout, and loading them into
/// rlgl. A System.Numerics matrix laid out in memory is exactly the column-major array OpenGL reads.
/// </summary>
public static unsafe class GlMatrix
{
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
        => new(
            2 / width, 0, 0, 0,
            0, 2 / height, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>Flushes 2D drawing and makes <paramref name="projection"/> and <paramref name="view"/> current, with depth testing.</summary>
    public static void Begin3D(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Flushes 3D drawing and goes back to the window's 2D projection.</summary>
    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
