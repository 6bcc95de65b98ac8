using Snapline.Engine.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Services;

namespace Snapline.Game.Crowd;

/// <summary>A hazard: a stickman that touches it is removed and the run ends as lost.</summary>
public sealed class DeathWall : Behaviour
{
    /// <summary>The tag of a released figure.</summary>
    public const string StickmanTag = "Stickman";

    protected override void OnCollisionBegin(SceneObject other)
    {
        if (other.Tag != StickmanTag)
        {
            return;
        }

        // The stickman stays in the manager's list: the verdict still plays a state on it.
        other.Active = false;
        SoundController.Instance?.Thud();
        GameManager.Instance?.GameOverSignal();
    }
}
