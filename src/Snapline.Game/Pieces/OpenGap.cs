using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Input;
using Snapline.Game.Progress;

namespace Snapline.Game.Pieces;

/// <summary>
/// Marks a piece that was still out of place when its level was lost: the piece glows white in a slow pulse
/// and the window rings it in white on a dark edge. White on dark reads the same to every eye, whatever
/// crowd colours are in use, and differs from the key highlight's yellow. With reduced motion the glow holds still.
/// </summary>
public sealed class OpenGap : Behaviour
{
    /// <summary>The outline's colour.</summary>
    public static readonly Color OutlineColor = Color.White;

    /// <summary>The dark edge that keeps the outline readable on light ground.</summary>
    public static readonly Color EdgeColor = Color.FromHex("#1E2230");

    /// <summary>Pulses a second.</summary>
    public const float PulseRate = 1.25f;

    /// <summary>The glow that holds still with reduced motion, as a share of the brightest.</summary>
    public const float SteadyGlow = 0.6f;

    private readonly List<MaterialRenderer> _renderers = [];
    private readonly List<MeshRenderer> _found = [];
    private float _age;

    /// <summary>The outline's strength now, 0 … 1: a pulse, or steady with reduced motion.</summary>
    public float Glow { get; private set; } = 1f;

    /// <summary>The sphere the outline rings, in world space: the piece's press sphere.</summary>
    public (System.Numerics.Vector3 Centre, float Radius) Bounds => PiecePress.PressSphere(SceneObject);

    /// <summary>Marks every piece of the scene still out of place; returns how many were.</summary>
    public static int MarkAll(Scene scene)
    {
        var open = 0;
        foreach (var piece in scene.FindAllWithTag("Door"))
        {
            if (PiecePress.IsDisplaced(piece))
            {
                open++;
                _ = piece.Find<OpenGap>() ?? piece.Attach<OpenGap>();
            }
        }

        return open;
    }

    /// <summary>How many pieces of the scene are marked open.</summary>
    public static int CountIn(Scene scene)
    {
        var marked = 0;
        foreach (var piece in scene.FindAllWithTag("Door"))
        {
            marked += piece.Find<OpenGap>() is { IsLive: true } ? 1 : 0;
        }

        return marked;
    }

    /// <summary>The glow <paramref name="seconds"/> into the pulse: from dim to full and back, starting full.</summary>
    public static float PulseAt(float seconds) => 0.55f + (0.45f * MathF.Cos(seconds * PulseRate * MathF.Tau));

    protected override void OnCreate()
    {
        SceneObject.FindAllInChildren(_found);
        foreach (var renderer in _found)
        {
            // Its own copy: pieces share their materials with the rest of the fence.
            _ = renderer.OwnMaterial;
            _renderers.Add(renderer);
        }

        Show();
    }

    protected override void OnUpdate()
    {
        _age += Platform.Clock.DeltaTime;
        Show();
    }

    private void Show()
    {
        Glow = PlayerSettings.IsOn(Prefs, PlayerSettings.ReducedMotion) ? SteadyGlow : PulseAt(_age);
        var emission = Color.Lerp(Color.Black, OutlineColor, Glow);
        foreach (var renderer in _renderers)
        {
            renderer.Material.Emission = emission;
        }
    }
}
