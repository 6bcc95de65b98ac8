using System.Numerics;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>The sun's depth map: the batches drawn once more from the light, so the lit pass can shade what the sun cannot see.</summary>
public sealed unsafe class ShadowMap : IDisposable
{
    private readonly uint _framebuffer;
    private readonly int _impostorOrtho;
    private readonly int _impostorDir;

    private ShadowMap(int size, uint framebuffer, uint depth)
    {
        Size = size;
        _framebuffer = framebuffer;
        DepthTexture = depth;
        InstancedMaterial = DepthMaterial(ShaderSources.InstancedVertex, ShaderSources.DepthFragment);
        InstancedMaterial.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(InstancedMaterial.Shader, "instanceTransform");
        ComparesDepth = DepthCompare.TryEnable(depth);
        ImpostorMaterial = DepthMaterial(ShaderSources.ImpostorVertex, ShaderSources.ImpostorDepthFragment);
        _impostorOrtho = Raylib.GetShaderLocation(ImpostorMaterial.Shader, "ortho");
        _impostorDir = Raylib.GetShaderLocation(ImpostorMaterial.Shader, "viewDir");
    }

    /// <summary>Edge of the square map in texels.</summary>
    public int Size { get; }

    public uint DepthTexture { get; }

    /// <summary>Whether the depth texture compares and filters by itself (sampled as a shadow sampler).</summary>
    public bool ComparesDepth { get; }

    /// <summary>World to the light's clip space, set by <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Depth-only material for instanced draws.</summary>
    public Raylib_cs.Material InstancedMaterial { get; }

    /// <summary>Depth-only material for figures' bone impostors, seen along the sun.</summary>
    public Raylib_cs.Material ImpostorMaterial { get; }

    /// <summary>Makes the map, or null when this GPU cannot render to a depth texture (the scene is then drawn without shadows).</summary>
    public static ShadowMap? TryCreate(int size)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return null;
        }

        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(depth);
            return null;
        }

        return new ShadowMap(size, framebuffer, depth);
    }

    /// <summary>Starts drawing depth from a sun shining along <paramref name="direction"/> over a square of <paramref name="extent"/> units around <paramref name="centre"/>.</summary>
    public void Begin(Vector3 direction, Vector3 centre, float extent)
    {
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centre - (direction * 60f), centre, up);
        var projection = GlMatrix.Orthographic(extent, extent, 1f, 140f);
        LightViewProjection = view * projection;
        Raylib.SetShaderValue(ImpostorMaterial.Shader, _impostorOrtho, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(ImpostorMaterial.Shader, _impostorDir, direction, ShaderUniformDataType.Vec3);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        GlMatrix.Begin3D(projection, view);
    }

    private static Raylib_cs.Material DepthMaterial(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    public void End()
    {
        GlMatrix.End3D();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(InstancedMaterial.Shader);
        Raylib.UnloadShader(ImpostorMaterial.Shader);
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
    }
}
