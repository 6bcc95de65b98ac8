/*
 * Checks small promises of the renderers, the transform and the task runner, each on a headless
 * host of its own. The material test runs one body over both renderer kinds: Accessors wraps
 * either one in the same three delegates. The other tests act directly on scene objects and
 * compare the state before and after.
 */
using System.Collections;
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;

namespace Snapline.Engine.Tests.Rendering;

public class RendererKindsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_renderers_own_material_is_tinted_alone_until_a_material_is_set_again(bool skinned)
    {
        var host = new HeadlessHost();
        var shared = new Material("Shared", Color.White) { Glossiness = 0.8f };
        shared.SetColor("_Rim", Color.Black);
        var o = host.Scene.Create("Thing");
        var (get, set, own) = skinned
            ? Accessors(o.Attach<SkinnedMeshRenderer>())
            : Accessors(o.Attach<MeshRenderer>());
        set(shared);

        // The first read of the own material puts a copy in the shared one's place, with its
        // glossiness and _Rim colour; later reads return that same copy until a material is set.
        var mine = own();
        mine.MainColor = new Color(1, 0, 0);

        Assert.Same(mine, own());
        Assert.Same(mine, get());
        Assert.Equal(Color.White, shared.MainColor);
        Assert.Equal((0.8f, Color.Black), (mine.Glossiness, mine.GetColor("_Rim")));

        set(shared);
        Assert.Same(shared, get());
        Assert.NotSame(mine, own());
    }

    [Fact]
    public void Blend_shape_weights_grow_to_the_index_set_and_leave_the_others()
    {
        var figure = new HeadlessHost().Scene.Create("Figure").Attach<SkinnedMeshRenderer>();
        figure.BlendShapeWeights = [10f];

        // Setting index 2 on a list of one fills the gap with zero: [10] becomes [10, 0, 70].
        // Reading past the end gives 0, while writing at a negative index throws.
        figure.SetBlendShapeWeight(2, 70f);

        Assert.Equal([10f, 0f, 70f], figure.BlendShapeWeights);
        Assert.Equal(0f, figure.GetBlendShapeWeight(9));
        Assert.Throws<ArgumentOutOfRangeException>(() => figure.SetBlendShapeWeight(-1, 1f));
    }

    [Fact]
    public void Looking_at_a_destroyed_transform_leaves_the_turn_as_it_was()
    {
        var scene = new HeadlessHost().Scene;
        var looker = scene.Create("Looker").Transform;
        var target = scene.Create("Target").Transform;
        target.Position = new Vector3(3, 0, 0);
        looker.LookAt(target);
        var turned = looker.Rotation;

        // The target moves from the X axis to the Z axis before it is destroyed, so a look that
        // still went through would change the rotation and be seen.
        target.Position = new Vector3(0, 0, 3);
        target.SceneObject.Destroy();
        looker.LookAt(target);

        Assert.Equal(turned, looker.Rotation);
    }

    [Fact]
    public void A_task_sees_the_clock_of_the_runner_stepping_it_and_nothing_outside_a_step()
    {
        var host = new HeadlessHost(0.125f);
        Behaviour? owner = null;
        host.Scene.Batch(() => owner = host.Scene.Create("Owner").Attach<Owner>());
        host.Step();
        var seen = new List<float?>();

        owner!.StartTask(Record(seen));
        host.Step();

        // StartTask and one step resume the task twice between them. 0.125 is exact in binary, so
        // the floats can be compared directly.
        Assert.Equal([0.125f, 0.125f], seen);
        Assert.Null(TaskRunner.SteppingClock);
    }

    private static IEnumerator Record(List<float?> seen)
    {
        while (true)
        {
            // With no clock set this records null instead of throwing, so the comparison of the
            // list shows it.
            seen.Add(TaskRunner.SteppingClock?.DeltaTime);
            yield return null;
        }
    }

    /// <summary>
    /// The delegates read the property at each call, so get() sees the material that own() has put
    /// in place.
    /// </summary>
    private static (Func<Material> Get, Action<Material> Set, Func<Material> Own) Accessors(MeshRenderer r)
        => (() => r.Material, m => r.Material = m, () => r.OwnMaterial);

    private static (Func<Material> Get, Action<Material> Set, Func<Material> Own) Accessors(SkinnedMeshRenderer r)
        => (() => r.Material, m => r.Material = m, () => r.OwnMaterial);

    private sealed class Owner : Behaviour
    {
    }
}
