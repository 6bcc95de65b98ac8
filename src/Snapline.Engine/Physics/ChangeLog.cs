namespace Snapline.Engine.Physics;

/// <summary>
/// What changed that the physics reads: one clock per world, ticked by every change to a watched transform
/// (one with a body or collider, or above one) and by every write of game code to a body, a setting or a
/// shape. Each change gets the next stamp; a skip compares the stamp it last saw with the one now. Owned by
/// the world, so one world's writes never cost another world a look.
/// </summary>
internal sealed class ChangeLog
{
    /// <summary>The newest stamp handed out: unchanged, nothing watched changed since it was read.</summary>
    public ulong Last { get; private set; }

    /// <summary>Counts a change and answers its stamp.</summary>
    public ulong Note() => ++Last;
}
