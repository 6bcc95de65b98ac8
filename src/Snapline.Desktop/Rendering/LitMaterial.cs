using System.Numerics;
using Raylib_cs;
using Snapline.Engine.Rendering;

namespace Snapline.Desktop.Rendering;

/// <summary>The lit surface shader as a raylib material, with the locations of its uniforms.</summary>
public sealed unsafe class LitMaterial : IDisposable
{
    /// <summary>Texture unit the shadow map is bound to, clear of the units raylib's materials use.</summary>
    public const int ShadowSlot = 10;

    private readonly int _baseColor;
    private readonly int _emission;
    private readonly int _gloss;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _shadowMap;
    private readonly int _lightVP;
    private readonly int _shadowTexel;
    private readonly int _shadowOn;
    private readonly int _viewDir;
    private readonly int _ortho;
    private readonly int _surfaceColor;
    private readonly int _surfaceShine;
    private readonly Vector4[] _colors = new Vector4[FigureGroups.MaxSurfaces];
    private readonly Vector4[] _shines = new Vector4[FigureGroups.MaxSurfaces];
    private Raylib_cs.Material _material;

    /// <summary>
    /// Makes the variant for instanced meshes, or the one for figures' bone impostors; <paramref name="depthCompare"/> when the
    /// shadow map compares depths itself, <paramref name="flatDepth"/> for impostors that keep their quad's depth,
    /// <paramref name="sunShadows"/> false for the variant that never reads a shadow map, <paramref name="crowd"/> for the impostor
    /// variant that draws bones of several looks at once.
    /// </summary>
    public LitMaterial(bool impostor, bool depthCompare, bool flatDepth = false, bool sunShadows = true, bool crowd = false)
    {
        Crowd = impostor && crowd;
        var fragment = impostor ? ShaderSources.ImpostorLitFragment : ShaderSources.LitFragment;
        if (flatDepth)
        {
            fragment = ShaderSources.WithFlatDepth(fragment);
        }

        if (!sunShadows)
        {
            fragment = ShaderSources.WithoutShadows(fragment);
        }

        var vertex = ShaderSources.InstancedVertex;
        if (impostor)
        {
            vertex = Crowd ? ShaderSources.ForCrowd(ShaderSources.ImpostorVertex) : ShaderSources.ImpostorVertex;
            fragment = Crowd ? ShaderSources.ForCrowd(fragment) : fragment;
        }

        var shader = Raylib.LoadShaderFromMemory(vertex, depthCompare ? ShaderSources.WithDepthCompare(fragment) : fragment);
        if (!impostor)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        _baseColor = Raylib.GetShaderLocation(shader, "baseColor");
        _emission = Raylib.GetShaderLocation(shader, "emission");
        _gloss = Raylib.GetShaderLocation(shader, "gloss");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _shadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        _lightVP = Raylib.GetShaderLocation(shader, "lightVP");
        _shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        _shadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
        _viewDir = Raylib.GetShaderLocation(shader, "viewDir");
        _ortho = Raylib.GetShaderLocation(shader, "ortho");
        _surfaceColor = Raylib.GetShaderLocation(shader, "surfaceColor");
        _surfaceShine = Raylib.GetShaderLocation(shader, "surfaceShine");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public Raylib_cs.Material Material => _material;

    /// <summary>Whether this impostor variant draws figures of several looks at once (<see cref="SetLooks"/>).</summary>
    public bool Crowd { get; }

    public Shader Shader => _material.Shader;

    /// <summary>Sets what every surface of the frame shares: the sun, the ambient, the eye, fog and the shadow map.</summary>
    public void SetFrame(in FrameLighting lighting, ShadowMap? shadow)
    {
        var shader = Shader;
        Raylib.SetShaderValue(shader, _lightDir, lighting.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, lighting.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambientSky, lighting.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambientGround, lighting.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _viewPos, lighting.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _viewDir, lighting.EyeForward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ortho, lighting.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogRange, lighting.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _shadowOn, shadow is null ? 0 : 1, ShaderUniformDataType.Int);
        if (shadow is null)
        {
            return;
        }

        Raylib.SetShaderValueMatrix(shader, _lightVP, Matrix4x4.Transpose(shadow.LightViewProjection));
        Raylib.SetShaderValue(shader, _shadowTexel, 1f / shadow.Size, ShaderUniformDataType.Float);
        Rlgl.EnableShader(shader.Id);
        var slot = ShadowSlot;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadow.DepthTexture);
        Rlgl.SetUniform(_shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Sets the surface of the next draw.</summary>
    public void SetSurface(in BatchKey key)
    {
        Raylib.SetShaderValue(Shader, _baseColor, new Vector4(Colors.Linear(key.Main), Math.Clamp(key.Main.A, 0f, 1f)), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, Colors.Linear(key.Emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _gloss, key.Gloss, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Sets the looks of the next figure draw: those of the batches <paramref name="group"/> covers, in order (a variant
    /// that is not <see cref="Crowd"/> takes groups of one).
    /// </summary>
    public void SetLooks(IReadOnlyList<DrawBatch<BoneCapsule>> batches, FigureGroup group)
    {
        if (!Crowd)
        {
            // One look a draw: the surface uniforms.
            SetSurface(batches[group.First].Key);
            return;
        }

        for (var i = 0; i < group.Count; i++)
        {
            var key = batches[group.First + i].Key;
            _colors[i] = new Vector4(Colors.Linear(key.Main), Math.Clamp(key.Main.A, 0f, 1f));
            _shines[i] = new Vector4(Colors.Linear(key.Emission), key.Gloss);
        }

        fixed (Vector4* colors = _colors, shines = _shines)
        {
            Raylib.SetShaderValueV(Shader, _surfaceColor, colors, ShaderUniformDataType.Vec4, group.Count);
            Raylib.SetShaderValueV(Shader, _surfaceShine, shines, ShaderUniformDataType.Vec4, group.Count);
        }
    }

    /// <summary>Unbinds the shadow map after the frame's lit draws.</summary>
    public static void EndFrame()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
