using System.Collections;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;

namespace Snapline.Game.UI;

/// <summary>
/// How a full-screen card comes on: it flies down to where it was built, or, for players who asked for
/// reduced motion, fades in there. Entering again or leaving stops the glide under way.
/// </summary>
internal sealed class CardEntrance
{
    /// <summary>How far the card starts above its home when it flies in, in overlay units.</summary>
    public const float FlyDistance = 2000f;

    private const float FlyTime = 0.5f;

    private readonly PanelFade _fade = new();
    private Transform? _card;
    private Vector3 _home;
    private int _run;

    /// <summary>Whether the card stands where it was built.</summary>
    public bool IsHome => _card is { } card && card.LocalPosition == _home;

    /// <summary>Takes the card's place as built as its home.</summary>
    public void Keep(Transform card)
    {
        _card = card;
        _home = card.LocalPosition;
    }

    /// <summary>Brings the card in on <paramref name="owner"/>; <paramref name="panel"/> is what fades when <paramref name="calm"/>.</summary>
    public void Enter(Behaviour owner, SceneObject panel, bool calm)
    {
        var card = _card.Required();
        var run = ++_run;
        if (calm)
        {
            card.LocalPosition = _home;
            _fade.Play(owner, panel);
            return;
        }

        _fade.Finish();
        card.LocalPosition = _home + new Vector3(0, FlyDistance, 0);
        owner.StartTask(Fly(card, run));
    }

    /// <summary>Stops any entrance under way and puts the card home.</summary>
    public void Stop()
    {
        _run++;
        _fade.Finish();
        _card.Required().LocalPosition = _home;
    }

    private IEnumerator Fly(Transform card, int run)
    {
        var tween = LerpFunctions.LocalSmoothMovement(card, _home, FlyTime);
        while (run == _run && tween.MoveNext())
        {
            yield return tween.Current;
        }
    }
}
