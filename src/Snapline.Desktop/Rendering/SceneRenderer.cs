/*
 * Turns one frame's SceneDrawList into pixels, with Draw as the entry point. It first fills the
 * bone meshes, since the shadow map and the lit pass both draw them, and refreshes the shadow map
 * if it is due. The sky and the world then go into PostProcess's texture, which is copied to the
 * window before marks and labels are drawn on top. Without a camera only the sky is drawn. The
 * figure groups and the bone pool are matched by index, so both must come from the same
 * FillBoneMeshes call.
 */
using System.Numerics;
using Raylib_cs;
using Snapline.Desktop.Window;
using Snapline.Engine.Rendering;
using EngineCamera = Snapline.Engine.Rendering.Camera;
using EngineColor = Snapline.Engine.Rendering.Color;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene into the play area: the sun's shadow map, then sky, every batch through the lit
/// shader, the unlit sprites and particles into the scene texture, and the 3D labels over it.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>The sky's colour where the scene has no camera.</summary>
    public static readonly EngineColor DefaultSky = new(0.55f, 0.78f, 0.95f);

    private readonly MeshLibrary _meshes = new();
    /// <summary>
    /// Made at the full size; Draw resizes it when a level asks for another. Null means no shadow
    /// pass runs and the materials are handed no map.
    /// </summary>
    private readonly ShadowMap? _shadow = ShadowMap.TryCreate(RenderLevel.FullShadowSize);
    private readonly LitMaterial _lit;
    private readonly LitMaterial _litBones;
    private readonly PostProcess _post = new();
    private readonly SpriteLibrary _sprites;
    private readonly TextRenderer _text;

    // Impostor meshes are lent to this frame's figure groups whatever their colours, so a colour tween
    // on a crowd's material does not leave a GPU mesh behind for every shade it passes.
    private readonly List<ImpostorMesh> _bonePool = [];
    /// <summary>
    /// Group i is drawn with _bonePool[i]. The pool only grows, so it can hold more meshes than
    /// this frame has groups.
    /// </summary>
    private readonly FigureGroups _groups = new();
    /// <summary>
    /// Scratch space for transposed instance matrices, overwritten by each batch in both the shadow
    /// and the lit pass.
    /// </summary>
    private Matrix4x4[] _upload = new Matrix4x4[64];

    // The flat-depth figure shader and the shadowless pair, made when a level first asks for them.
    private LitMaterial? _litBonesFlat;
    private LitMaterial? _litBare;
    private LitMaterial? _litBonesBare;
    /// <summary>
    /// Frames since the map was last drawn. int.MaxValue marks it as unusable, which passes the
    /// refresh test whatever ShadowEvery is.
    /// </summary>
    private int _framesSinceShadow = int.MaxValue;

    public SceneRenderer(SpriteLibrary sprites, TextRenderer text)
    {
        _sprites = sprites;
        _text = text;
        // The materials are built for the way the map compares depth; DrawWorld passes the same
        // flag to the ones it makes later.
        var compare = _shadow?.ComparesDepth ?? false;
        _lit = new LitMaterial(impostor: false, compare);
        _litBones = new LitMaterial(impostor: true, compare);
    }

    /// <summary>Whether the sun casts shadows on this GPU.</summary>
    public bool HasShadows => _shadow is not null;

    public void Draw(SceneDrawList list, EngineCamera? camera, Light? light, PlayArea area, RenderLevel level)
    {
        var scale = level.Scale;
        var background = camera?.Background ?? DefaultSky;
        var horizon = camera?.BackgroundHorizon ?? new EngineColor(0.85f, 0.93f, 1f);
        // The unit direction the light travels in, not the way to the sun. A scene without a light
        // gets a fixed slanting one, pointing down.
        var sun = light is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)) : Vector3.Normalize(light.Transform.Forward);
        if (camera is not null)
        {
            // The flat levels draw the crowd in as few draws as its looks allow; the full one keeps its exact shading.
            // At the bottom, without shadows to cast, a bone is one triangle.
            FillBoneMeshes(list, level.FlatFigures ? camera.Transform.Position : null, share: level.FlatFigures, triangles: !level.SunShadows);
            // Between refreshes the map keeps the sun's view it was drawn with, so its shadows only lag.
            if (_framesSinceShadow < int.MaxValue)
            {
                // int.MaxValue is left alone: one more would wrap to a negative count, and the map
                // would not be redrawn for a very long time.
                _framesSinceShadow++;
            }

            if (!level.SunShadows)
            {
                // The map goes stale meanwhile: a level with shadows draws it afresh.
                _framesSinceShadow = int.MaxValue;
            }
            else if (_shadow is not null && _shadow.Size != level.ShadowSize && _shadow.Resize(level.ShadowSize))
            {
                _framesSinceShadow = int.MaxValue;
            }

            // With ShadowEvery at 3, a map drawn now sees the count go 1, 2, 3 over the next
            // frames and is redrawn on the third.
            if (_shadow is not null && level.SunShadows && _framesSinceShadow >= level.ShadowEvery)
            {
                DrawShadowMap(list, camera, sun, level.FlatFigures);
                _framesSinceShadow = 0;
            }
        }

        // The scene is drawn at the level's scale and stretched back by Present: 1000 by 600 at
        // 0.5 is drawn as 500 by 300. A tiny area still gets one pixel each way.
        var width = Math.Max(1, (int)MathF.Round(area.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(area.Height * scale));
        _post.Begin(width, height);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Colors.ToRaylib(background), Colors.ToRaylib(horizon));
        if (camera is not null)
        {
            DrawWorld(list, camera, Lighting(light, sun, camera, horizon), area.Width / (float)area.Height, level);
        }

        // Present ends the scene texture, so the marks and labels after it go straight to the
        // window, neither scaled down nor run through the edge filter.
        _post.Present(area, level.SmoothEdges);
        if (camera is not null)
        {
            DrawMarks(list, camera, area);
            DrawLabels(list, camera, area);
        }
    }

    /// <summary>
    /// The sprite library and the text renderer were handed in by the caller and are not disposed
    /// here.
    /// </summary>
    public void Dispose()
    {
        _post.Dispose();
        _shadow?.Dispose();
        foreach (var bones in _bonePool)
        {
            bones.Dispose();
        }

        _litBones.Dispose();
        _litBonesFlat?.Dispose();
        _litBare?.Dispose();
        _litBonesBare?.Dispose();
        _lit.Dispose();
        _meshes.Dispose();
    }

    private void DrawWorld(SceneDrawList list, EngineCamera camera, in FrameLighting lighting, float aspect, RenderLevel level)
    {
        var compare = _shadow?.ComparesDepth ?? false;
        var lit = _lit;
        var bones = _litBones;
        var shadow = _shadow;
        if (!level.SunShadows)
        {
            lit = _litBare ??= new LitMaterial(impostor: false, compare, sunShadows: false);
            bones = _litBonesBare ??= new LitMaterial(impostor: true, compare, flatDepth: true, sunShadows: false, crowd: true);
            shadow = null;
        }
        else if (level.FlatFigures)
        {
            bones = _litBonesFlat ??= new LitMaterial(impostor: true, compare, flatDepth: true, crowd: true);
        }

        // OrthographicSize is half the view's height: size 5 at an aspect of 1.6 shows 16 by 10
        // units.
        var projection = camera.Orthographic
            ? GlMatrix.Orthographic(camera.OrthographicSize * 2f * aspect, camera.OrthographicSize * 2f, camera.NearClip, camera.FarClip)
            : GlMatrix.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        GlMatrix.Begin3D(projection, camera.ViewMatrix);
        // Light, camera and shadow are set once a frame for each material; looks and surfaces
        // change before each draw.
        lit.SetFrame(lighting, shadow);
        bones.SetFrame(lighting, shadow);
        // Solid things go first, figures and level alike, so that the transparent ones have
        // something behind them to blend with.
        DrawFigures(bones, transparent: false);
        DrawBatches(list, lit, transparent: false);
        DrawFigures(bones, transparent: true);
        DrawBatches(list, lit, transparent: true);
        LitMaterial.EndFrame();
        // Sprites and confetti are flat and may be seen from behind, where culling would hide
        // them. It is switched on again for what is drawn later.
        Rlgl.DisableBackfaceCulling();
        DrawSprites(list);
        DrawParticles(list, camera);
        Rlgl.EnableBackfaceCulling();
        GlMatrix.End3D();
    }

    private static FrameLighting Lighting(Light? light, Vector3 sun, EngineCamera camera, EngineColor horizon)
    {
        var ambient = light?.Ambient ?? new EngineColor(0.42f, 0.45f, 0.52f);
        var color = light?.Color ?? new EngineColor(1f, 0.97f, 0.92f);
        var intensity = light?.Intensity ?? 1f;
        return new FrameLighting(
            sun,
            Colors.Linear(color, intensity),
            (Colors.Linear(ambient) * 1.5f) + (Colors.Linear(horizon) * 0.12f),
            Colors.Linear(ambient) * 0.8f,
            camera.Transform.Position,
            camera.Transform.Forward,
            camera.Orthographic,
            Colors.Rgb(horizon),
            new Vector2(38f, 95f));
    }

    // The shadowed square follows the point the camera looks at on the ground.
    private void DrawShadowMap(SceneDrawList list, EngineCamera camera, Vector3 sun, bool flatFigures)
    {
        var forward = camera.Transform.Forward;
        var eye = camera.Transform.Position;
        // Looking down, the view ray is followed to height 0: from height 10 with forward (0,
        // -0.6, 0.8) it runs 16.7 units and lands 13.3 ahead. A nearly level or rising view would
        // meet the ground very far off or not at all, so a point 10 units ahead is used.
        var centre = forward.Y < -0.05f ? eye + (forward * (eye.Y / -forward.Y)) : eye + (forward * 10f);
        _shadow!.Begin(sun, centre, 26f);
        // In rlgl 0 culls front faces, so the map holds the far sides of things and lit faces are
        // less prone to shadowing themselves. The 1 after the loops brings back the usual
        // back-face culling.
        Rlgl.SetCullFace(0);
        var batches = list.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            // Transparent batches and planes cast no shadow; transparent figure groups are left
            // out below as well.
            if (!batch.Key.IsTransparent && batch.Key.Mesh != MeshKind.Plane)
            {
                Draw(batch, _shadow.InstancedMaterial);
            }
        }

        var groups = _groups.Groups;
        var bones = flatFigures ? _shadow.FlatImpostorMaterial : _shadow.ImpostorMaterial;
        for (var i = 0; i < groups.Count; i++)
        {
            if (!groups[i].Transparent)
            {
                _bonePool[i].Draw(bones);
            }
        }

        Rlgl.SetCullFace(1);
        _shadow.End();
    }

    // Figures first: they stand in front of most of the level, so its hidden pixels are never shaded.
    private void DrawFigures(LitMaterial bones, bool transparent)
    {
        var groups = _groups.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].Transparent == transparent)
            {
                // All groups share one material, so a group's looks must be set just before its
                // own mesh is drawn.
                bones.SetLooks(_groups.Batches, groups[i]);
                _bonePool[i].Draw(bones.Material);
            }
        }
    }

    private void DrawBatches(SceneDrawList list, LitMaterial lit, bool transparent)
    {
        var batches = list.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Key.IsTransparent == transparent)
            {
                // The material is shared by the batches too, so the surface has to be set before
                // each draw.
                lit.SetSurface(batch.Key);
                Draw(batch, lit.Material);
            }
        }
    }

    private void FillBoneMeshes(SceneDrawList list, Vector3? nearestFirstTo, bool share, bool triangles)
    {
        _groups.Build(list.FigureBatches, share);
        var groups = _groups.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            // The index rises by one a turn, so the pool is at most one mesh short here and a
            // single Add is enough.
            if (i == _bonePool.Count)
            {
                _bonePool.Add(new ImpostorMesh());
            }

            _bonePool[i].Fill(_groups.Batches, groups[i], nearestFirstTo, triangles);
        }
    }

    private void Draw(DrawBatch<Matrix4x4> batch, Raylib_cs.Material material)
    {
        if (_upload.Length < batch.Count)
        {
            // Takes the batch's capacity rather than its count, so a batch that gains a few
            // instances does not force a new array each time. The old contents are not needed.
            _upload = new Matrix4x4[batch.Items.Length];
        }

        // raylib reads its matrices transposed relative to System.Numerics.
        for (var i = 0; i < batch.Count; i++)
        {
            _upload[i] = Matrix4x4.Transpose(batch.Items[i]);
        }

        // The array is pinned only while raylib reads it; the matrices are copied before the call
        // returns, so the next batch may overwrite them.
        fixed (Matrix4x4* transforms = _upload)
        {
            Raylib.DrawMeshInstanced(_meshes[batch.Key.Mesh], material, transforms, batch.Count);
        }
    }

    private void DrawSprites(SceneDrawList list)
    {
        var sprites = list.Sprites;
        for (var s = 0; s < sprites.Count; s++)
        {
            var (renderer, world) = sprites[s];
            // Sprite is not null here: SceneDrawList lists only renderers that have one.
            var texture = _sprites.Get(renderer.Sprite!.Name);
            var color = Colors.ToRaylib(renderer.Color);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            // A unit square centred on the object's origin, sized and turned by its world matrix.
            // v is 1 at the bottom because the picture's first row is its top.
            Corner(world, -0.5f, -0.5f, 0, 1);
            Corner(world, 0.5f, -0.5f, 1, 1);
            Corner(world, 0.5f, 0.5f, 1, 0);
            Corner(world, -0.5f, 0.5f, 0, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        static void Corner(in Matrix4x4 world, float x, float y, float u, float v)
        {
            var p = Vector3.Transform(new Vector3(x, y, 0), world);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    // Confetti: small squares facing the camera, spinning and catching the light as they turn.
    private static void DrawParticles(SceneDrawList list, EngineCamera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.Begin(DrawMode.Quads);
        var effects = list.Particles;
        for (var e = 0; e < effects.Count; e++)
        {
            var particles = effects[e].Particles;
            var rate = effects[e].Flutter;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                // A particle without a lifetime counts as spent and so is fully faded.
                var life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
                // Opaque for the first 70% of its life, then fading evenly: at 0.85 it is half
                // gone, at 1 invisible.
                var fade = 1f - Math.Clamp((life - 0.7f) / 0.3f, 0f, 1f);
                // The index is added to the angle so that particles born together do not turn in
                // step.
                var spin = (p.Age * 7f * rate) + i;
                // Swings between 0.55 and 1. It dims the colour and narrows one side of the square
                // together, which reads as a tilt.
                var flutter = 0.55f + (0.45f * MathF.Abs(MathF.Sin((p.Age * 9f * rate) + (i * 0.7f))));
                var c = p.Color;
                Rlgl.Color4f(c.R * flutter, c.G * flutter, c.B * flutter, c.A * fade);
                var half = p.Size * 0.5f;
                // a and b are half-sides at right angles in the camera's plane, so the four
                // corners are the sums and differences of the two.
                var a = ((right * MathF.Cos(spin)) + (up * MathF.Sin(spin))) * half;
                var b = ((up * MathF.Cos(spin)) - (right * MathF.Sin(spin))) * half * flutter;
                Vertex(p.Position - a - b);
                Vertex(p.Position + a - b);
                Vertex(p.Position + a + b);
                Vertex(p.Position - a + b);
            }
        }

        Rlgl.End();

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    // Flat shapes over the scene, each on a dark outline a little larger than itself.
    private static void DrawMarks(SceneDrawList list, EngineCamera camera, PlayArea area)
    {
        var marks = list.Marks;
        var ink = new Raylib_cs.Color(30, 34, 48, 235);
        for (var m = 0; m < marks.Count; m++)
        {
            var (mark, position) = marks[m];
            var screen = camera.WorldToScreenPoint(position + new Vector3(0f, mark.Height, 0f), area.Width, area.Height);
            // Points behind the camera or too near it are dropped before the size is divided by
            // their depth.
            if (screen.Z <= camera.NearClip)
            {
                continue;
            }

            // Size is the mark's width in world units, so half of it is the radius; far marks stay
            // at least 4 pixels in radius to remain visible.
            var radius = MathF.Max(4f, 0.5f * mark.Size * PixelsPerUnit(camera, area, screen.Z));
            var centre = area.ToWindow(new Vector2(screen.X, screen.Y));
            var outline = MathF.Max(1.5f, radius * 0.3f);
            // The dark shape goes first and is larger, so only its rim shows: a radius of 10 gets
            // a rim of 3, and a radius of 4 gets 1.5.
            Shape(mark.Shape, centre, radius + outline, ink);
            Shape(mark.Shape, centre, radius, Colors.ToRaylib(mark.Color));
        }

        static void Shape(MarkShape shape, Vector2 centre, float radius, Raylib_cs.Color color)
        {
            switch (shape)
            {
                case MarkShape.Circle:
                    Raylib.DrawCircleV(centre, radius, color);
                    break;
                case MarkShape.Triangle:
                    // Pointing up, its centre of mass on the mark's point.
                    Raylib.DrawPoly(centre, 3, radius * 1.25f, -90f, color);
                    break;
                case MarkShape.Square:
                    // DrawPoly measures from centre to corner, so each shape has its own factor to
                    // look about as large as the circle. Turning by 45 degrees lays the square
                    // flat; the diamond is the same polygon unturned.
                    Raylib.DrawPoly(centre, 4, radius * 1.15f, 45f, color);
                    break;
                case MarkShape.Diamond:
                    Raylib.DrawPoly(centre, 4, radius * 1.25f, 0f, color);
                    break;
                default:
                    // Any other shape is a plus of two crossed bars, each 2.2 radii long and 0.84
                    // wide.
                    var arm = radius * 1.1f;
                    var half = radius * 0.42f;
                    Raylib.DrawRectangleRec(new Rectangle(centre.X - arm, centre.Y - half, 2f * arm, 2f * half), color);
                    Raylib.DrawRectangleRec(new Rectangle(centre.X - half, centre.Y - arm, 2f * half, 2f * arm), color);
                    break;
            }
        }
    }

    /// <summary>
    /// Pixels covered by one world unit at this depth. FieldOfView is the full vertical angle in
    /// degrees, hence 360 for half of it in radians: 60 degrees, depth 10 and 1080 pixels give
    /// about 94. An orthographic view ignores depth: size 5 and 1000 pixels give 100.
    /// </summary>
    private static float PixelsPerUnit(EngineCamera camera, PlayArea area, float depth)
        => camera.Orthographic
            ? area.Height / (2f * camera.OrthographicSize)
            : area.Height / (2f * depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));

    private void DrawLabels(SceneDrawList list, EngineCamera camera, PlayArea area)
    {
        var labels = list.Labels;
        for (var l = 0; l < labels.Count; l++)
        {
            var (label, position) = labels[l];
            var screen = camera.WorldToScreenPoint(position, area.Width, area.Height);
            if (screen.Z <= camera.NearClip)
            {
                continue;
            }

            // Labels shrink with distance like objects in the scene and, unlike marks, have no
            // smallest size here.
            var size = label.Size * PixelsPerUnit(camera, area, screen.Z);
            var centre = area.ToWindow(new Vector2(screen.X, screen.Y));
            _text.Draw(label.Text, centre, size, Colors.ToRaylib(label.Color), TextAnchor.Centre);
        }
    }
}
