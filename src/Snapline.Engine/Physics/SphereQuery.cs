using System.Numerics;
using Jitter2.Collision;

namespace Snapline.Engine.Physics;

/// <summary>
/// The shapes of Jitter's tree whose bounding boxes reach into a sphere. A box query with the sphere's
/// own box also hands over everything in its eight corners (near half the box's volume), and in a crowd
/// each candidate costs a visit to a body that is rarely in the cache. Subtrees and leaves are dropped
/// only when their box lies wholly outside the sphere, so nothing that could touch it is lost.
/// </summary>
internal static class SphereQuery
{
    // Boxes are dropped only this far beyond the sphere: rounding in the boxes and in the overlap tests
    // never turns a touching shape into a dropped one.
    private const float Margin = 1e-3f;

    /// <summary>
    /// Adds to <paramref name="hits"/> every proxy whose tree box and own bounding box both come within
    /// <paramref name="radius"/> of <paramref name="centre"/>; <paramref name="stack"/> is the caller's
    /// scratch, grown here when the tree is deep.
    /// </summary>
    public static void Collect(DynamicTree tree, Vector3 centre, float radius, List<IDynamicTreeProxy> hits, ref int[] stack)
    {
        var root = tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return;
        }

        var reach = radius + Margin;
        var reachSquared = reach * reach;
        var nodes = tree.Nodes;
        var count = 0;
        stack[count++] = root;
        while (count > 0)
        {
            ref readonly var node = ref nodes[stack[--count]];
            var box = node.ExpandedBox;
            if (!Reaches(centre, reachSquared, box.Min, box.Max))
            {
                continue;
            }

            if (node.IsLeaf)
            {
                var proxy = node.Proxy!;
                var own = proxy.WorldBoundingBox;
                if (Reaches(centre, reachSquared, own.Min, own.Max))
                {
                    hits.Add(proxy);
                }

                continue;
            }

            if (count + 2 > stack.Length)
            {
                Array.Resize(ref stack, stack.Length * 2);
            }

            stack[count++] = node.Left;
            stack[count++] = node.Right;
        }
    }

    /// <summary>Whether the box comes within the reach (squared) of the centre.</summary>
    public static bool Reaches(Vector3 centre, float reachSquared, Vector3 min, Vector3 max)
        => Vector3.DistanceSquared(centre, Vector3.Clamp(centre, min, max)) <= reachSquared;
}
