using Snapline.Engine.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Services;

namespace Snapline.Game.Crowd;

/// <summary>A hazard: a stickman that touches it is removed and the run ends as lost.</summary>
public sealed class DeathWall : Behaviour
{
    /// <summary>The tag of a released figure.</summary>
    public const string StickmanTag = "Stickman";

    /// <summary>How far below the wall a stickman counts as having passed it.</summary>
    public const float PassedBelow = 3f;

    // A stickman thrown hard enough can fly past the wall's edge and fall for ever; once it is well below
    // the wall it has met it as surely as one that touched it.
    protected override void OnUpdate()
    {
        if (GameManager.Instance is not { } manager)
        {
            return;
        }

        var floor = Transform.Position.Y - PassedBelow;
        var stickmen = manager._stickmanAnimatorsList;
        for (var i = 0; i < stickmen.Count; i++)
        {
            var stickman = stickmen[i].SceneObject;
            if (stickman.Active && stickman.Transform.Position.Y < floor)
            {
                Remove(stickman);
            }
        }
    }

    protected override void OnCollisionBegin(SceneObject other)
    {
        if (other.Tag != StickmanTag)
        {
            return;
        }

        Remove(other);
    }

    private static void Remove(SceneObject other)
    {
        // The stickman stays in the manager's list: the verdict still plays a state on it.
        other.Active = false;
        SoundController.Instance?.Thud();
        GameManager.Instance?.GameOverSignal();
    }
}
