using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Levels.Format;

namespace Snapline.Game.Levels;

/// <summary>
/// The root animation of a level, played once the level is won: flags climb their poles, lamps glow, and
/// confetti bursts twice through <see cref="GameManager.PlayFinishParticle"/> (at the start and a second later).
/// </summary>
internal sealed class LevelWinClip(LevelWinEffects effects) : AnimationClip
{
    /// <summary>The state name on the level root's animator.</summary>
    public const string State = "Celebrate";

    private const float RiseTime = 1.2f;
    private const float SecondBurst = 1f;

    private readonly List<(Transform Target, Vector3 Start)> _risers = [];
    private readonly List<Material> _lights = [];
    private bool _resolved;
    private bool _secondBurstDone;

    /// <summary>Holds its last pose; the lamps keep glowing until the scene reloads.</summary>
    public override float Length => 3600f;

    /// <inheritdoc />
    public override object? Begin(SceneObject target)
    {
        Resolve(target);
        _secondBurstDone = false;
        if (effects.Confetti)
        {
            GameManager.Instance?.PlayFinishParticle();
        }

        return null;
    }

    /// <inheritdoc />
    public override void Sample(SceneObject target, object? bound, float time)
    {
        var rise = Smooth(time / RiseTime) * effects.RiseHeight;
        foreach (var (riser, start) in _risers)
        {
            riser.LocalPosition = start + new Vector3(0, rise, 0);
        }

        var glow = MathF.Min(1f, time / 0.4f) * (0.75f + (0.25f * MathF.Sin(time * 6f)));
        foreach (var light in _lights)
        {
            light.Emission = Color.Lerp(Color.Black, effects.GlowColor, glow);
        }

        if (effects.Confetti && !_secondBurstDone && time >= SecondBurst)
        {
            _secondBurstDone = true;
            GameManager.Instance?.PlayFinishParticle();
        }
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Transform? Find(Transform root, string path)
    {
        var node = root;
        foreach (var part in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    private void Resolve(SceneObject target)
    {
        if (_resolved)
        {
            return;
        }

        _resolved = true;
        foreach (var path in effects.Rise)
        {
            if (Find(target.Transform, path) is { } riser)
            {
                _risers.Add((riser, riser.LocalPosition));
            }
        }

        foreach (var path in effects.Glow)
        {
            if (Find(target.Transform, path)?.SceneObject.Find<MeshRenderer>() is { } renderer)
            {
                // Its own material, so only the named objects light up.
                renderer.Material = new Material(renderer.Material.Name, renderer.Material.MainColor);
                _lights.Add(renderer.Material);
            }
        }
    }
}
