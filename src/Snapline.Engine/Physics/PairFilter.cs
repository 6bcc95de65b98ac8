using Jitter2.Collision;

namespace Snapline.Engine.Physics;

/// <summary>The world's broad-phase filter, handed to Jitter: pairs it settles itself skip Jitter's narrow phase.</summary>
internal sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    /// <inheritdoc />
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !world.SettlePair(proxyA, proxyB);
}
