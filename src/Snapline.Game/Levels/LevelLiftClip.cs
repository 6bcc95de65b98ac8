using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Levels;

/// <summary>A lift's own animation while it carries stickmen up: its coloured ring pulses or flashes.</summary>
internal sealed class LevelLiftClip(string kind) : AnimationClip
{
    /// <summary>The state name on the lift's animator.</summary>
    public const string State = "Lift";

    private Transform? _ring;
    private Vector3 _ringScale;
    private MeshRenderer? _ringRenderer;
    private Color _ringColor;

    /// <summary>The lift animations a level file may name.</summary>
    public static IReadOnlyDictionary<string, string> Kinds { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["pulse"] = "pulse",
        ["flash"] = "flash",
    };

    /// <inheritdoc />
    public override float Length => 0.5f;

    /// <inheritdoc />
    public override bool Loop => true;

    /// <inheritdoc />
    public override object? Begin(SceneObject target)
    {
        if (_ring is not null)
        {
            return null;
        }

        _ring = target.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == "Ring");
        if (_ring is null)
        {
            return null;
        }

        _ringScale = _ring.LocalScale;
        if (_ring.SceneObject.Find<MeshRenderer>() is { } renderer)
        {
            // Its own material: lifts of one colour flash one by one.
            renderer.Material = new Material(renderer.Material.Name, renderer.Material.MainColor) { Emission = renderer.Material.Emission };
            _ringRenderer = renderer;
            _ringColor = renderer.Material.MainColor;
        }

        return null;
    }

    /// <inheritdoc />
    public override void Sample(SceneObject target, object? bound, float time)
    {
        if (_ring is null)
        {
            return;
        }

        var wave = 0.5f + (0.5f * MathF.Sin(time / Length * MathF.Tau));
        if (kind == "pulse")
        {
            _ring.LocalScale = _ringScale * new Vector3(1f + (0.25f * wave), 1f, 1f + (0.25f * wave));
        }
        else if (_ringRenderer is not null)
        {
            _ringRenderer.Material.Emission = Color.Lerp(Color.Black, _ringColor, wave);
        }
    }
}
