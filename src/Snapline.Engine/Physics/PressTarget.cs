using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Snapline.Engine.Physics;

/// <summary>
/// A press-target collider: kept out of Jitter's world, so it never enters the solver's pair search;
/// the world tests it against the built shapes itself, after each step, to report overlap begins.
/// </summary>
internal sealed class PressTarget(Collider collider)
{
    /// <summary>The collider this target stands for.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The body whose shapes the target never reports (its own), or null.</summary>
    public SimulatedBody? Owner { get; set; }

    /// <summary>Shape for the overlap test, in the collider's own frame, scaled; rebuilt when its description changes.</summary>
    public RigidBodyShape? Shape { get; set; }

    /// <summary>What <see cref="Shape"/> was built from.</summary>
    public ShapeSpec Spec { get; set; }

    /// <summary>World pose of the shape at the last test.</summary>
    public Vector3 Position { get; set; }

    /// <summary>World rotation of the shape at the last test.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Whether the target moved since its last test (set before each test).</summary>
    public bool Moved { get; set; }

    /// <summary>The tree's candidates for this test; empty between tests.</summary>
    public List<IDynamicTreeProxy> Hits { get; } = new(64);

    private int[] _queryStack = new int[64];

    /// <summary>Scratch for walking Jitter's tree, the target's own so that targets can be tested on workers at once; the walk grows it in place.</summary>
    public ref int[] QueryStack => ref _queryStack;

    /// <summary>Shapes whose overlap with the target began in the last test.</summary>
    public List<SimulatedShape> Begun { get; } = new(16);

    /// <summary>Whether the target was tested since it was made live.</summary>
    public bool Tested { get; set; }

    /// <summary>Shapes overlapping the target at the last test.</summary>
    public HashSet<SimulatedShape> Overlaps { get; private set; } = new(64);

    /// <summary>This test's overlaps while they are found; they become <see cref="Overlaps"/> when it ends.</summary>
    public HashSet<SimulatedShape> Found { get; private set; } = new(64);

    /// <summary>Ends a test: what was found is what overlaps now.</summary>
    public void SwapFound() => (Overlaps, Found) = (Found, Overlaps);
}
