namespace Snapline.Desktop.Rendering;

/// <summary>The bones of every figure of one look this frame.</summary>
public sealed class FigureBatch(BatchKey key)
{
    private BoneCapsule[] _bones = new BoneCapsule[64];

    public BatchKey Key { get; } = key;

    public int Count { get; private set; }

    /// <summary>Frames in a row this batch drew nothing; old empty batches are dropped.</summary>
    public int IdleFrames { get; set; }

    public BoneCapsule[] Bones => _bones;

    public void Add(in BoneCapsule bone)
    {
        if (Count == _bones.Length)
        {
            Array.Resize(ref _bones, Count * 2);
        }

        _bones[Count++] = bone;
    }

    public void Clear() => Count = 0;
}
