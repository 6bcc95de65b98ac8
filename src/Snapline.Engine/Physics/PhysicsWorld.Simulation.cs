namespace Snapline.Engine.Physics;

// The simulation: a fixed step over the live bodies, collision-begin events routed to behaviours.
public sealed partial class PhysicsWorld
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FixedStep = 1f / 100f;

    private float _accumulator;

    /// <summary>Runs as many fixed steps as <paramref name="frameSeconds"/> covers.</summary>
    internal void Step(float frameSeconds)
    {
        _accumulator += frameSeconds;
        while (_accumulator >= FixedStep)
        {
            _accumulator -= FixedStep;
        }
    }

    private void OnAdded(Collider collider)
    {
    }

    private void OnRemoved(Collider collider)
    {
    }

    private void OnAdded(RigidBody body)
    {
    }

    private void OnRemoved(RigidBody body)
    {
    }
}
