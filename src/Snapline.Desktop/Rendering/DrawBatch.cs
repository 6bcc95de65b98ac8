namespace Snapline.Desktop.Rendering;

/// <summary>What one batch draws this frame: world matrices of a mesh kind, or the bones of one look of figure.</summary>
/// <typeparam name="T">One drawn item.</typeparam>
public sealed class DrawBatch<T>(BatchKey key, int capacity)
    where T : struct
{
    private T[] _items = new T[capacity];

    public BatchKey Key { get; } = key;

    public int Count { get; private set; }

    /// <summary>Frames in a row this batch drew nothing; old empty batches are dropped.</summary>
    public int IdleFrames { get; private set; }

    /// <summary>The items; the first <see cref="Count"/> are this frame's.</summary>
    public T[] Items => _items;

    public void Add(in T item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
        }

        _items[Count++] = item;
    }

    /// <summary>Counts a frame that drew nothing, then empties the batch for the next frame.</summary>
    public void StartFrame()
    {
        IdleFrames = Count == 0 ? IdleFrames + 1 : 0;
        Count = 0;
    }
}
