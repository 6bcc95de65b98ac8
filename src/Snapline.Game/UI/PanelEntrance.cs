using System.Collections;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Game.Progress;

namespace Snapline.Game.UI;

/// <summary>
/// A result panel's entrance: the upper group glides down from above, the lower one up from below.
/// The groups' homes are taken the first time it plays in a level; a later play starts again from
/// home + offset and stops the glide still under way. With reduced motion the groups stay home and
/// the whole panel fades in instead.
/// </summary>
internal sealed class PanelEntrance
{
    /// <summary>Local units each group starts away from its home.</summary>
    public const float Offset = 2000f;

    private const float Time = 1f;

    private bool _homesTaken;
    private Vector3 _topHome;
    private Vector3 _bottomHome;
    private readonly PanelFade _fade = new();
    private int _run;

    /// <summary>Displaces both groups and starts their glide home on <paramref name="panel"/>; returns their homes.</summary>
    public (Vector3 Top, Vector3 Bottom) Play(Behaviour panel, Transform top, Transform bottom)
    {
        // A second play while the first still slides would otherwise take the half-way positions as
        // home and leave the panel's button off screen.
        if (!_homesTaken)
        {
            _topHome = top.LocalPosition;
            _bottomHome = bottom.LocalPosition;
            _homesTaken = true;
        }

        var run = ++_run;
        if (PlayerSettings.IsOn(panel.Platform.Prefs, PlayerSettings.ReducedMotion))
        {
            top.LocalPosition = _topHome;
            bottom.LocalPosition = _bottomHome;
            _fade.Play(panel, panel.SceneObject);
            return (_topHome, _bottomHome);
        }

        _fade.Finish();
        top.LocalPosition = _topHome + new Vector3(0, Offset, 0);
        bottom.LocalPosition = _bottomHome + new Vector3(0, -Offset, 0);
        panel.StartTask(Glide(top, _topHome, run));
        panel.StartTask(Glide(bottom, _bottomHome, run));
        return (_topHome, _bottomHome);
    }

    // Ends without a step once a newer play has begun, so two glides never fight over one group.
    private IEnumerator Glide(Transform group, Vector3 home, int run)
    {
        var tween = LerpFunctions.LocalSmoothMovement(group, home, Time);
        while (run == _run && tween.MoveNext())
        {
            yield return tween.Current;
        }
    }
}
