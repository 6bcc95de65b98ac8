/*
 * Drives endless demonstration tweens on objects that the scene builder hands over through the
 * internal fields. OnStart starts one task per family, and Values starts two more of its own. Each
 * task is a Repeat loop that asks a delegate for a fresh tween whenever the last one ends;
 * Sequence builds on it to take several tweens in turn.
 */
using System.Collections;
using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;

namespace Snapline.Game.Content.Gallery;

/// <summary>Plays one tween of every family on the gallery's stands, over and over, so each can be watched.</summary>
public sealed class TweenGallery : Behaviour
{
    private static readonly Color[] _tints = [Color.FromHex("#E5484D"), Color.FromHex("#3E63DD"), Color.FromHex("#F5D90A")];

    /// <summary>
    /// These must be set before OnStart runs: Positions reads _mover at once, and the other tweens
    /// take their targets from here.
    /// </summary>
    internal Transform _mover = null!;
    internal Transform _spinner = null!;
    internal Transform _grower = null!;
    internal SpriteRenderer _fader = null!;
    internal SceneObject _tinted = null!;
    internal Image _fill = null!;
    internal SceneObject _counter = null!;
    internal Camera _camera = null!;

    /// <inheritdoc />
    protected override void OnStart()
    {
        StartTask(Positions());
        StartTask(Repeat(() => LerpFunctions.Rotate(_spinner, 3f)));
        StartTask(Scales());
        StartTask(Fades());
        StartTask(Materials());
        StartTask(Values());
    }

    // Runs the tweens one after another for ever, handing the runner each one's requests.
    private static IEnumerator Repeat(Func<IEnumerator> next)
    {
        while (true)
        {
            // An enumerator runs only once, so each round needs a new one. A tween has to yield at
            // least once, or this loop would spin without giving control back to the runner.
            var tween = next();
            while (tween.MoveNext())
            {
                yield return tween.Current;
            }
        }
    }

    /// <summary>
    /// The counter lives in the closure and outlasts each tween, so two tweens run as 0, 1, 0, 1.
    /// At least one is needed, as a remainder by zero throws.
    /// </summary>
    private static IEnumerator Sequence(params Func<IEnumerator>[] tweens)
    {
        var i = 0;
        return Repeat(() => tweens[i++ % tweens.Length]());
    }

    private IEnumerator Positions()
    {
        // Read once, before any movement, so both targets stay fixed: from x = -2.1 they are -0.9
        // and -3.3. Reading it inside the lambdas would let the path drift.
        var home = _mover.Position;
        return Sequence(
            () => LerpFunctions.SmoothMovement(_mover, home + new Vector3(1.2f, 0, 0), 1.5f),
            () => LerpFunctions.SmoothMovement(_mover, home - new Vector3(1.2f, 0, 0), 1.5f));
    }

    private IEnumerator Scales() => Sequence(
        () => LerpFunctions.ScaleFromToByTime(_grower, new Vector3(0.6f), new Vector3(1.5f), 1.2f),
        () => LerpFunctions.ScaleFromToByTime(_grower, new Vector3(1.5f), new Vector3(0.6f), 1.2f));

    private IEnumerator Fades() => Sequence(
        () => LerpFunctions.alphaToZeroSprite(_fader, 1.5f),
        () => LerpFunctions.alphaToOneSprite(_fader, 1.5f));

    private IEnumerator Materials()
    {
        var i = 0;
        return Repeat(() => LerpFunctions.ChangeMaterialMeshColor(_tinted, _tints[i++ % _tints.Length], 1.2f));
    }

    /// <summary>
    /// Not an iterator: calling it starts the camera and counter tasks straight away and returns
    /// only the fill loop, which OnStart starts.
    /// </summary>
    private IEnumerator Values()
    {
        StartTask(Sequence(
            () => LerpFunctions.SmoothCameraFOWDelay(_camera, 60f, 2f, 0.5f),
            () => LerpFunctions.SmoothCameraFOWDelay(_camera, 55f, 2f, 0.5f)));
        StartTask(Sequence(
            () => LerpFunctions.ChangeNumberSmooth(_counter, 0f, 250_000f, 40),
            () => LerpFunctions.ChangeNumberSmooth(_counter, 250_000f, 0f, 40)));
        return Repeat(() => LerpFunctions.SmoothFillerAmount(_fill, 0f, 1f, 2.5f));
    }
}
