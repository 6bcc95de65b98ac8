using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Progress;
using Snapline.Game.Services;

namespace Snapline.Game.Pieces;

/// <summary>What both kinds of piece share: when they may move, and the steps that close a placed piece.</summary>
internal static class PieceCompletion
{
    /// <summary>Pieces can be held and placed only while a level is in play and the run has not started.</summary>
    public static bool MayMove => GameManager.Instance is { IsGame: true, IsPlacementStage: true };

    /// <summary>
    /// Whether the pointer's release this frame lets go of a pulled piece. With tap to place on, a press
    /// alone sends the piece home: it glides on after the release until it snaps.
    /// </summary>
    public static bool LetsGo(Behaviour piece)
        => piece.Platform.Pointer.ReleasedThisFrame && !PlayerSettings.IsOn(piece.Platform.Prefs, PlayerSettings.TapToPlace);

    /// <summary>Hides the piece's marker, its first child.</summary>
    public static void HideMarker(Behaviour piece)
    {
        if (piece.Transform.ChildCount > 0)
        {
            piece.Transform.GetChild(0).SceneObject.Active = false;
        }
    }

    /// <summary>The last steps of a placed piece: a light impact when vibration is on, and no more presses.</summary>
    public static void ImpactAndDisablePressTarget(Behaviour piece, GameManager manager)
    {
        if (manager.Vibrate)
        {
            Haptic.LightImpact(piece);
        }

        if (piece.SceneObject.Find<SphereCollider>() is { } pressTarget)
        {
            pressTarget.Enabled = false;
        }
    }
}
