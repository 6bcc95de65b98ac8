using System.Numerics;
using Snapline.Engine.Physics;
using Snapline.Game.Content.Stickman;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snapline.Benchmarks.Crowd;

/// <summary>Pushes every stickman and its bare copy the same way: a crowd running about, every body awake.</summary>
internal sealed class CrowdPusher
{
    private readonly List<(JBody Copy, Snapline.Engine.Physics.RigidBody Body)> _stickmen;
    private readonly Random _random = new(7);

    public CrowdPusher(BareWorld bare)
    {
        _stickmen = [.. bare.Pairs
            .Where(p => p.Original.Tag is SimulatedBody { Component: not null } s && s.Owner.SceneObject.Tag == StickmanTemplate.Tag)
            .Select(p => (p.Copy, ((SimulatedBody)p.Original.Tag!).Component!))];
    }

    /// <summary>A sideways velocity of up to 5 m/s along each ground axis.</summary>
    public static Vector3 Sideways(Random random)
        => new(5f * ((random.NextSingle() * 2f) - 1f), 0f, 5f * ((random.NextSingle() * 2f) - 1f));

    /// <summary>A new sideways velocity for each stickman, its fall left as it was.</summary>
    public void Push()
    {
        foreach (var (copy, body) in _stickmen)
        {
            var push = Sideways(_random);
            body.Velocity = push with { Y = body.Velocity.Y };
            copy.Velocity = push with { Y = copy.Velocity.Y };
        }
    }
}
