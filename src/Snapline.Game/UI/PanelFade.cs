using System.Collections;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;

namespace Snapline.Game.UI;

/// <summary>
/// A panel's entrance for players who asked for reduced motion: every picture and text under the panel
/// fades in where it stands. The elements' own alphas are taken the first time it plays; a later play
/// starts again from clear and ends the fade still under way.
/// </summary>
internal sealed class PanelFade
{
    /// <summary>Seconds from clear to the elements' own alpha.</summary>
    public const float Time = 0.35f;

    private readonly List<(ITinted Part, float Alpha)> _parts = [];
    private bool _taken;
    private int _run;

    /// <summary>Whether a fade is under way.</summary>
    public bool IsFading { get; private set; }

    /// <summary>Makes everything under <paramref name="root"/> clear and starts its fade in on <paramref name="owner"/>.</summary>
    public void Play(Behaviour owner, SceneObject root)
    {
        if (!_taken)
        {
            Take(root);
            _taken = true;
        }

        var run = ++_run;
        Show(0f);
        IsFading = true;
        owner.StartTask(FadeIn(owner, run));
    }

    /// <summary>Ends a fade under way at once, everything at its own alpha.</summary>
    public void Finish()
    {
        if (_taken)
        {
            _run++;
            Show(1f);
        }

        IsFading = false;
    }

    private void Take(SceneObject root)
    {
        var images = new List<Image>();
        var texts = new List<TextLabel>();
        var raws = new List<RawImage>();
        root.FindAllInChildren(images);
        root.FindAllInChildren(texts);
        root.FindAllInChildren(raws);
        foreach (var part in images.Cast<ITinted>().Concat(texts).Concat(raws))
        {
            _parts.Add((part, part.Color.A));
        }
    }

    private IEnumerator FadeIn(Behaviour owner, int run)
    {
        var clock = owner.Platform.Clock;
        for (var elapsed = 0f; elapsed < Time && run == _run; elapsed += clock.DeltaTime)
        {
            Show(elapsed / Time);
            yield return null;
        }

        if (run == _run)
        {
            Show(1f);
            IsFading = false;
        }
    }

    private void Show(float share)
    {
        foreach (var (part, alpha) in _parts)
        {
            part.Color = part.Color.WithAlpha(alpha * share);
        }
    }
}
