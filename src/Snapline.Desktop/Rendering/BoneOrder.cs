using System.Numerics;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The bones of a figure batch nearest the eye first, so the depth test rejects the ones hidden behind
/// them before they are shaded. Reuses its arrays: no allocation once the crowd's size was seen.
/// </summary>
public sealed class BoneOrder
{
    private float[] _distances = [];
    private int[] _indices = [];

    /// <summary>Indices into <paramref name="batch"/>'s items, nearest first; empty when no eye is given (batch order).</summary>
    public ReadOnlySpan<int> Sort(DrawBatch<BoneCapsule> batch, Vector3? eye)
    {
        if (eye is not { } from)
        {
            return [];
        }

        var count = batch.Count;
        if (_indices.Length < count)
        {
            _distances = new float[batch.Items.Length];
            _indices = new int[batch.Items.Length];
        }

        for (var i = 0; i < count; i++)
        {
            ref readonly var bone = ref batch.Items[i];
            _distances[i] = Vector3.DistanceSquared(from, (bone.Start + bone.End) * 0.5f);
            _indices[i] = i;
        }

        Array.Sort(_distances, _indices, 0, count);
        return _indices.AsSpan(0, count);
    }
}
