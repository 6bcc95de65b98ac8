using System.Numerics;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The bones of a draw nearest the eye first, so the depth test rejects the ones hidden behind
/// them before they are shaded. Reuses its arrays: no allocation once the crowd's size was seen.
/// </summary>
public sealed class BoneOrder
{
    private float[] _distances = [];
    private int[] _indices = [];

    /// <summary>Indices into <paramref name="bones"/>, nearest first; empty when no eye is given (the given order).</summary>
    public ReadOnlySpan<int> Sort(ReadOnlySpan<BoneCapsule> bones, Vector3? eye)
    {
        if (eye is not { } from)
        {
            return [];
        }

        var count = bones.Length;
        if (_indices.Length < count)
        {
            _distances = new float[Math.Max(count, _indices.Length * 2)];
            _indices = new int[_distances.Length];
        }

        for (var i = 0; i < count; i++)
        {
            ref readonly var bone = ref bones[i];
            _distances[i] = Vector3.DistanceSquared(from, (bone.Start + bone.End) * 0.5f);
            _indices[i] = i;
        }

        Array.Sort(_distances, _indices, 0, count);
        return _indices.AsSpan(0, count);
    }
}
