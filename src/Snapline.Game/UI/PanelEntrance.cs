using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Game.Tween;

namespace Snapline.Game.UI;

/// <summary>The result panels' entrance: the upper group glides down from above, the lower one up from below.</summary>
internal static class PanelEntrance
{
    /// <summary>Local units each group starts away from its home.</summary>
    public const float Offset = 2000f;

    private const float Time = 1f;

    /// <summary>Displaces both groups and starts their glide home on <paramref name="panel"/>; returns the homes recorded.</summary>
    public static (Vector3 Top, Vector3 Bottom) Play(Behaviour panel, Transform top, Transform bottom)
    {
        var topHome = top.LocalPosition;
        var bottomHome = bottom.LocalPosition;
        top.LocalPosition = topHome + new Vector3(0, Offset, 0);
        bottom.LocalPosition = bottomHome + new Vector3(0, -Offset, 0);
        panel.StartTask(LerpFunctions.LocalSmoothMovement(top, topHome, Time));
        panel.StartTask(LerpFunctions.LocalSmoothMovement(bottom, bottomHome, Time));
        return (topHome, bottomHome);
    }
}
