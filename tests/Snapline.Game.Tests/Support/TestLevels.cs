/*
 * Makes level models out of little more than tagged objects, so a test can choose how many doors
 * and spawn points a level has. Register returns an action that fits the templates parameter of
 * GameTestHost.Boot, which runs it before the boot scene loads; the objects themselves are created
 * later, when a model is built. AddStickmen works on a game already running and needs the level
 * scene to have its own manager.
 */
using System.Globalization;
using Snapline.Engine.Animation;
using Snapline.Engine.Scenes;
using Snapline.Game.Crowd;

namespace Snapline.Game.Tests.Support;

/// <summary>Bare level models for the level flow: plain "Door" objects and spawn points, no physics.</summary>
internal static class TestLevels
{
    /// <summary>Registers models "1" … "<paramref name="models"/>", each with the given doors and spawn points.</summary>
    public static Action<TemplateLibrary> Register(int doors, int spawnPoints = 1, int models = 12)
        => library =>
        {
            // Names are plain invariant numbers because a level finds its model by number; a count
            // of 0 registers nothing.
            for (var i = 1; i <= models; i++)
            {
                library.Register(Model(i.ToString(CultureInfo.InvariantCulture), doors, spawnPoints));
            }
        };

    public static Template Model(string name, int doors, int spawnPoints)
        => new DelegateTemplate(name, (scene, parent) =>
        {
            var root = scene.Create(name, parent);
            root.Attach<Animator>().Enabled = false;
            for (var d = 0; d < doors; d++)
            {
                // The doors share one name, so a path cannot tell them apart, whereas the lifts
                // are numbered from Lift0.
                scene.Create("Door", root.Transform).Tag = "Door";
            }

            for (var s = 0; s < spawnPoints; s++)
            {
                var lift = scene.Create("Lift" + s.ToString(CultureInfo.InvariantCulture), root.Transform);
                lift.Tag = "SpawnPoint";
                lift.Attach<SpawnPoint>();
            }

            return root;
        });

    /// <summary>Animators with every verdict state, appended to the manager's list as lifts would.</summary>
    public static List<Animator> AddStickmen(GameTestHost game, int count)
    {
        // One controller serves all the added animators; a state missing from the list below would
        // be missing for each of them.
        var controller = new AnimationController();
        foreach (var state in new[] { "Idle", "Win1", "Win2", "Win3", "Win4", "Fail1", "Fail2", "Fail3" })
        {
            controller.Add(state, new StillClip());
        }

        var added = new List<Animator>();
        game.Host.Scene.Batch(() =>
        {
            for (var i = 0; i < count; i++)
            {
                var animator = game.Host.Scene.Create("Stickman").Attach<Animator>();
                animator.Controller = controller;
                added.Add(animator);
            }
        });
        // Copies the references over, so the returned list keeps its entries even if the manager's
        // list changes later.
        game.Manager._stickmanAnimatorsList.AddRange(added);
        return added;
    }

    private sealed class StillClip : AnimationClip
    {
        public override float Length => 1f;

        /// <summary>
        /// Left empty so that playing a state takes its 1 s length but moves nothing on the target.
        /// </summary>
        public override void Sample(SceneObject target, object? bound, float time)
        {
        }
    }
}
