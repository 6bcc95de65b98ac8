namespace Snapline.Engine.Scenes;

/// <summary>
/// The one-of-a-kind behaviours of one platform, one slot per type. A behaviour stores itself at creation
/// and stays the one found, across scene loads, until another of its type stores itself; the game reaches
/// them through a static <c>Instance</c> that reads the slot of the <see cref="Platform.Current"/> platform,
/// so two platforms in one process (two tests at once, a level trial inside the game) keep their own.
/// </summary>
public sealed class SingletonSlots
{
    // Hands out slot numbers only; what sits in a slot belongs to the platform.
    private static int _types;

    private Behaviour?[] _slots = new Behaviour?[16];

    /// <summary>The <typeparamref name="T"/> of the current platform, or null when there is no current platform or none stored itself.</summary>
    public static T? Current<T>()
        where T : Behaviour
        => Platform.Current?.Singletons.Get<T>();

    /// <summary>Stores <paramref name="behaviour"/> in its own platform's slot for <typeparamref name="T"/>; null leaves the slot as it is.</summary>
    public static void Store<T>(T? behaviour)
        where T : Behaviour
        => behaviour?.Platform.Singletons.Set(behaviour);

    /// <summary>The <typeparamref name="T"/> stored last on this platform, or null.</summary>
    public T? Get<T>()
        where T : Behaviour
    {
        var slot = Slot<T>.Index;
        return slot < _slots.Length ? (T?)_slots[slot] : null;
    }

    /// <summary>Makes <paramref name="behaviour"/> the <typeparamref name="T"/> of this platform.</summary>
    public void Set<T>(T behaviour)
        where T : Behaviour
    {
        var slot = Slot<T>.Index;
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        }

        _slots[slot] = behaviour;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _types) - 1;
    }
}
