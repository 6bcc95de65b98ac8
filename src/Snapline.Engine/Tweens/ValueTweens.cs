using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tweens;

/// <summary>
/// The value-tween package: eases a transform's local scale to a size over a time. Tweens run at the end
/// of the every-frame stage, need no behaviour of their own, and stop quietly when the object is gone.
/// Running tweens allocate nothing.
/// </summary>
public sealed class ValueTweens
{
    private readonly List<ScaleTween> _scales = [];
    private readonly Platform _platform;

    internal ValueTweens(Platform platform) => _platform = platform;

    /// <summary>Tweens still running.</summary>
    public int Count => _scales.Count;

    /// <summary>Scales <paramref name="transform"/> from its current local scale to <paramref name="target"/> in <paramref name="seconds"/>.</summary>
    public void ScaleTo(Transform transform, Vector3 target, float seconds, Ease ease = Ease.OutBack)
        => _scales.Add(new ScaleTween(transform, transform.LocalScale, target, MathF.Max(seconds, 1e-6f), ease));

    internal void Step()
    {
        var dt = _platform.Clock.DeltaTime;
        var write = 0;
        for (var read = 0; read < _scales.Count; read++)
        {
            var tween = _scales[read];
            if (tween.Target.SceneObject.IsDestroyed)
            {
                continue;
            }

            tween.Elapsed += dt;
            var progress = tween.Elapsed / tween.Seconds;
            var eased = EaseCurves.Evaluate(tween.Ease, progress);
            tween.Target.LocalScale = tween.From + ((tween.To - tween.From) * eased);
            if (progress < 1f)
            {
                _scales[write++] = tween;
            }
            else
            {
                tween.Target.LocalScale = tween.To;
            }
        }

        _scales.RemoveRange(write, _scales.Count - write);
    }

    internal void Clear() => _scales.Clear();

    private struct ScaleTween(Transform target, Vector3 from, Vector3 to, float seconds, Ease ease)
    {
        public readonly Transform Target = target;
        public readonly Vector3 From = from;
        public readonly Vector3 To = to;
        public readonly float Seconds = seconds;
        public readonly Ease Ease = ease;
        public float Elapsed;
    }
}
