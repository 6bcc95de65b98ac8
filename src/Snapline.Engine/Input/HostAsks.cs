namespace Snapline.Engine.Input;

/// <summary>
/// What the host's own menu asked of the game for one frame, beside the keys: not a key of the keyboard, so
/// nothing a player holds or a key binding can press. The engine carries the bits and a replay keeps them;
/// which bit asks for what is the game's.
/// </summary>
/// <param name="Bits">One bit per ask.</param>
public readonly record struct HostAsks(uint Bits)
{
    /// <summary>No ask.</summary>
    public static HostAsks None => default;

    /// <summary>Whether no ask is made.</summary>
    public bool IsNone => Bits == 0;

    /// <summary>The ask of bit <paramref name="index"/> (0 … 31).</summary>
    public static HostAsks Bit(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 31);
        return new(1u << index);
    }

    /// <summary>Whether any of <paramref name="asks"/> is among these.</summary>
    public bool HasAny(HostAsks asks) => (Bits & asks.Bits) != 0;

    /// <summary>Both sets of asks.</summary>
    public static HostAsks operator |(HostAsks left, HostAsks right) => new(left.Bits | right.Bits);

    /// <summary>Both sets of asks; the named form of <c>|</c>.</summary>
    public static HostAsks BitwiseOr(HostAsks left, HostAsks right) => left | right;
}
