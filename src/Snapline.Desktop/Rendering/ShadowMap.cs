using System.Numerics;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>The sun's depth map: the batches drawn once more from the light, so the lit pass can shade what the sun cannot see.</summary>
public sealed unsafe class ShadowMap : IDisposable
{
    private readonly uint _framebuffer;
    private readonly Dictionary<uint, (int Ortho, int Dir)> _sunLocations = [];
    private Raylib_cs.Material? _flatImpostor;
    private Vector3 _direction;

    private ShadowMap(int size, uint framebuffer, uint depth)
    {
        Size = size;
        _framebuffer = framebuffer;
        DepthTexture = depth;
        InstancedMaterial = DepthMaterial(ShaderSources.InstancedVertex, ShaderSources.DepthFragment);
        InstancedMaterial.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(InstancedMaterial.Shader, "instanceTransform");
        ComparesDepth = DepthCompare.TryEnable(depth);
        ImpostorMaterial = DepthMaterial(ShaderSources.ImpostorVertex, ShaderSources.ImpostorDepthFragment);
    }

    /// <summary>Edge of the square map in texels.</summary>
    public int Size { get; private set; }

    public uint DepthTexture { get; private set; }

    /// <summary>Whether the depth texture compares and filters by itself (sampled as a shadow sampler).</summary>
    public bool ComparesDepth { get; }

    /// <summary>World to the light's clip space, set by <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Depth-only material for instanced draws.</summary>
    public Raylib_cs.Material InstancedMaterial { get; }

    /// <summary>Depth-only material for figures' bone impostors, seen along the sun.</summary>
    public Raylib_cs.Material ImpostorMaterial { get; }

    /// <summary>
    /// Depth-only material for bone impostors that keep their quads' depth (made when first asked for): the
    /// depth test then rejects hidden bones before the capsule is traced.
    /// </summary>
    public Raylib_cs.Material FlatImpostorMaterial
    {
        get
        {
            if (_flatImpostor is not { } material)
            {
                material = DepthMaterial(ShaderSources.ImpostorVertex, ShaderSources.WithFlatDepth(ShaderSources.ImpostorDepthFragment));
                _flatImpostor = material;
                SetSun(material, _direction);
            }

            return material;
        }
    }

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

    /// <summary>Gives the map a new edge of <paramref name="size"/> texels (its depths are lost); false where the GPU refused it and the old map is kept.</summary>
    public bool Resize(int size)
    {
        if (size == Size)
        {
            return true;
        }

        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (depth == 0 || !Rlgl.FramebufferComplete(_framebuffer))
        {
            Rlgl.FramebufferAttach(_framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.UnloadTexture(depth);
            return false;
        }

        Rlgl.UnloadTexture(DepthTexture);
        DepthTexture = depth;
        Size = size;
        if (ComparesDepth)
        {
            DepthCompare.TryEnable(depth);
        }

        return true;
    }

    /// <summary>Starts drawing depth from a sun shining along <paramref name="direction"/> over a square of <paramref name="extent"/> units around <paramref name="centre"/>.</summary>
    public void Begin(Vector3 direction, Vector3 centre, float extent)
    {
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centre - (direction * 60f), centre, up);
        var projection = GlMatrix.Orthographic(extent, extent, 1f, 140f);
        LightViewProjection = view * projection;
        _direction = direction;
        SetSun(ImpostorMaterial, direction);
        if (_flatImpostor is { } flat)
        {
            SetSun(flat, direction);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        GlMatrix.Begin3D(projection, view);
    }

    // The impostor shaders are told the sun's direction; their locations are looked up once per shader.
    private void SetSun(Raylib_cs.Material material, Vector3 direction)
    {
        if (!_sunLocations.TryGetValue(material.Shader.Id, out var at))
        {
            at = (Raylib.GetShaderLocation(material.Shader, "ortho"), Raylib.GetShaderLocation(material.Shader, "viewDir"));
            _sunLocations.Add(material.Shader.Id, at);
        }

        Raylib.SetShaderValue(material.Shader, at.Ortho, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(material.Shader, at.Dir, direction, ShaderUniformDataType.Vec3);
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
        if (_flatImpostor is { } flat)
        {
            Raylib.UnloadShader(flat.Shader);
        }

        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
    }
}
