/*
 * Checks how FigureGroups divides batches into draws and how BoneOrder sorts the bones within one.
 * The grouping test spells looks as letters, and Batch turns each into a one-bone batch. The
 * resulting groups are turned back into short text for comparison. The sorting test keeps one
 * BoneOrder across calls of different sizes, so leftovers from an earlier call would show.
 */
using System.Numerics;
using Snapline.Desktop.Rendering;
using Snapline.Engine.Rendering;

namespace Snapline.Desktop.Tests.Rendering;

/// <summary>Which figure batches share a draw, and the order a shared draw puts its bones in.</summary>
public sealed class FigureGroupsTests
{
    /// <summary>
    /// Expected text is kind, first index, then count, with indexes into the regrouped list. In
    /// "otot" the opaque batches 0 and 2 become o0-2, and the see-through ones follow singly.
    /// Nineteen opaque looks split into 16 and 3.
    /// </summary>
    [Theory]
    // Looks as 'o' (opaque) and 't' (see-through), in the frame's batch order.
    [InlineData("ooo", true, "o0-3")]
    [InlineData("ooo", false, "o0-1 o1-1 o2-1")]
    [InlineData("otot", true, "o0-2 t2-1 t3-1")]
    [InlineData("tt", true, "t0-1 t1-1")]
    [InlineData("", true, "")]
    [InlineData("ooooooooooooooooooo", true, "o0-16 o16-3")]
    public void Opaque_looks_share_draws_up_to_the_shader_s_arrays_and_see_through_ones_come_after_alone(string looks, bool share, string expected)
    {
        // The index tints each look differently, so no two batches have equal keys.
        var batches = looks.Select((look, i) => Batch(look == 't' ? 0.5f : 1f, i)).ToList();
        var groups = new FigureGroups();

        groups.Build(batches, share);

        var described = string.Join(' ', groups.Groups.Select(g => $"{(g.Transparent ? 't' : 'o')}{g.First}-{g.Count}"));
        Assert.Equal(expected, described);
        // Every batch drawn once, each group a run of its own kind.
        Assert.Equal(batches.ToHashSet(), groups.Batches.ToHashSet());
        // Sets ignore repeats, so the count is what catches a batch listed twice.
        Assert.Equal(batches.Count, groups.Batches.Count);
        foreach (var group in groups.Groups)
        {
            Assert.All(Enumerable.Range(group.First, group.Count), i => Assert.Equal(group.Transparent, groups.Batches[i].Key.IsTransparent));
        }
    }

    [Fact]
    public void A_shared_draw_orders_every_look_s_bones_nearest_first_and_keeps_them_in_place_without_an_eye()
    {
        var bones = new[]
        {
            new BoneCapsule(new Vector3(0, 0, 9), new Vector3(0, 1, 9), 0.1f),
            new BoneCapsule(new Vector3(0, 0, 2), new Vector3(0, 1, 2), 0.1f),
            new BoneCapsule(new Vector3(0, 0, 5), new Vector3(0, 1, 5), 0.1f),
            new BoneCapsule(new Vector3(0, 0, 1), new Vector3(0, 1, 1), 0.1f),
        };
        var order = new BoneOrder();

        // Seen from the origin the depths are 9, 2, 5 and 1, so index 3 comes first and 0 last.
        Assert.Equal([3, 1, 2, 0], order.Sort(bones, Vector3.Zero).ToArray());
        // Without an eye the result is empty, which stands for leaving the bones as they are.
        Assert.True(order.Sort(bones, null).IsEmpty);
        // A larger draw later grows the arrays; a smaller one reuses them.
        var many = Enumerable.Range(0, 100).Select(i => new BoneCapsule(new Vector3(0, 0, 100 - i), new Vector3(0, 1, 100 - i), 0.1f)).ToArray();
        // Depth falls from 100 to 1 as the index rises, so nearest first is 99 down to 0.
        Assert.Equal(Enumerable.Range(0, 100).Reverse(), order.Sort(many, Vector3.Zero).ToArray());
        // The slice has depths 5 and 1. Its indexes count from the slice's start, and nothing of
        // the hundred before may remain.
        Assert.Equal([1, 0], order.Sort(bones.AsSpan(2, 2), Vector3.Zero).ToArray());
    }

    private static DrawBatch<BoneCapsule> Batch(float alpha, int shade)
    {
        var batch = new DrawBatch<BoneCapsule>(new BatchKey(MeshKind.Bone, new Color(shade / 32f, 0.5f, 0.5f, alpha), Color.Black, 0.2f), 4);
        batch.Add(new BoneCapsule(Vector3.Zero, Vector3.UnitY, 0.1f));
        return batch;
    }
}
