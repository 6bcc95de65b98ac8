using System.Numerics;

namespace Snapline.Desktop.Rendering;

/// <summary>The world matrices of one batch this frame.</summary>
public sealed class InstanceBatch(BatchKey key)
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];

    public BatchKey Key { get; } = key;

    public int Count { get; private set; }

    /// <summary>Frames in a row this batch drew nothing; old empty batches are dropped.</summary>
    public int IdleFrames { get; set; }

    public Matrix4x4[] Transforms => _transforms;

    public void Add(in Matrix4x4 world)
    {
        if (Count == _transforms.Length)
        {
            Array.Resize(ref _transforms, Count * 2);
        }

        _transforms[Count++] = world;
    }

    public void Clear() => Count = 0;
}
