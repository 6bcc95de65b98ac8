using System.Numerics;
using Snapline.Engine.Physics;
using Snapline.Game.Content.Stickman;

namespace Snapline.Benchmarks.Crowd;

/// <summary>Pushes every stickman and its bare copies the same way: a crowd running about, every body awake.</summary>
internal sealed class CrowdPusher
{
    private readonly List<Stickman> _stickmen = [];
    private readonly Random _random = new(7);
    private readonly Func<Vector3, Vector3> _sideways;
    private readonly Func<Vector3, Vector3> _towardMiddle;

    public CrowdPusher(params BareWorld[] worlds)
    {
        // Made once: a push must not allocate, or the allocation runs would count the bench's own bytes.
        _sideways = _ => Sideways(_random);
        _towardMiddle = TowardMiddle;
        var copies = new Dictionary<Jitter2.Dynamics.RigidBody, Stickman>();
        foreach (var world in worlds)
        {
            foreach (var mirror in world.Mirrors)
            {
                if (mirror.Simulated is not { Component: { } body } simulated || simulated.Owner.SceneObject.Tag != StickmanTemplate.Tag)
                {
                    continue;
                }

                if (!copies.TryGetValue(mirror.Original, out var stickman))
                {
                    stickman = new Stickman(body, simulated, mirror.Original);
                    copies.Add(mirror.Original, stickman);
                    _stickmen.Add(stickman);
                }

                stickman.Copies.Add((world, mirror));
            }
        }
    }

    /// <summary>Stickmen whose bodies are still in the game's world.</summary>
    public int Live => _stickmen.Count(s => s.Simulated.Body == s.Original);

    /// <summary>A sideways velocity of up to 5 m/s along each ground axis.</summary>
    public static Vector3 Sideways(Random random)
        => new(5f * ((random.NextSingle() * 2f) - 1f), 0f, 5f * ((random.NextSingle() * 2f) - 1f));

    /// <summary>A new sideways velocity for each stickman, its fall left as it was.</summary>
    public void Push() => Push(_sideways);

    /// <summary>
    /// Each stickman sent at 1–4 m/s toward a point within 2 m of the level's middle: the crowd keeps
    /// running and stays clear of the death walls, so it neither sleeps nor empties.
    /// </summary>
    public void Gather() => Push(_towardMiddle);

    private Vector3 TowardMiddle(Vector3 position)
    {
        var target = new Vector3((_random.NextSingle() * 4f) - 2f, 0f, (_random.NextSingle() * 4f) - 2f);
        var away = target - position with { Y = 0f };
        var speed = 1f + (3f * _random.NextSingle());
        return away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * speed : Sideways(_random);
    }

    private void Push(Func<Vector3, Vector3> velocityAt)
    {
        foreach (var stickman in _stickmen)
        {
            // A stickman the game took out still runs about in a plain world, which keeps every body.
            var inGame = stickman.Simulated.Body == stickman.Original;
            BareWorld.Mirror? kept = null;
            foreach (var (_, mirror) in stickman.Copies)
            {
                kept ??= mirror.Live ? mirror : null;
            }

            if (!inGame && kept is null)
            {
                continue;
            }

            var push = velocityAt(inGame ? stickman.Simulated.Owner.Position : kept!.Copy.Position);
            if (inGame)
            {
                stickman.Body.Velocity = push with { Y = stickman.Body.Velocity.Y };
            }

            foreach (var (world, mirror) in stickman.Copies)
            {
                world.Push(mirror, push);
            }
        }
    }

    private sealed class Stickman(Snapline.Engine.Physics.RigidBody body, SimulatedBody simulated, Jitter2.Dynamics.RigidBody original)
    {
        public Snapline.Engine.Physics.RigidBody Body { get; } = body;

        public SimulatedBody Simulated { get; } = simulated;

        public Jitter2.Dynamics.RigidBody Original { get; } = original;

        public List<(BareWorld World, BareWorld.Mirror Mirror)> Copies { get; } = [];
    }
}
