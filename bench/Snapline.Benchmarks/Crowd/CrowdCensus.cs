using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// What a world's solver had to work on over a scene, counted after each frame: the awake contact pairs
/// and their points, the awake islands and the largest of them, each beside the live stickmen. Tells a
/// denser crowd (more contacts a stickman) from a dearer contact (more time a contact).
/// </summary>
internal sealed class CrowdCensus
{
    private long _frames;
    private long _pairs;
    private long _points;
    private long _islands;
    private long _bodies;
    private long _largest;

    public void Count(World world)
    {
        _frames++;
        var contacts = world.RawData.ActiveContacts;
        _pairs += contacts.Length;
        foreach (ref var contact in contacts)
        {
            _points += BitOperations.PopCount((uint)(contact.UsageMask & ContactData.MaskContactAll));
        }

        var islands = world.Islands.Active;
        _islands += islands.Length;
        var largest = 0;
        foreach (var island in islands)
        {
            largest = Math.Max(largest, island.Bodies.Count);
        }

        _largest = Math.Max(_largest, largest);
        _bodies += world.RawData.ActiveRigidBodies.Length;
    }

    /// <summary>One line: per live stickman, and the time per contact point of <paramref name="p50Milliseconds"/>.</summary>
    public string Describe(double live, double p50Milliseconds)
    {
        if (_frames == 0 || live <= 0)
        {
            return "  solver: nothing counted";
        }

        var pairs = (double)_pairs / _frames;
        var points = (double)_points / _frames;
        var islands = (double)_islands / _frames;
        var bodies = (double)_bodies / _frames;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"  solver: {live:F0} live stickmen, {pairs:F0} contact pairs ({pairs / live:F2} a live stickman), {points:F0} points ({points / live:F2} a stickman), {islands:F1} awake islands of {bodies / Math.Max(islands, 1):F1} bodies on average, largest {_largest}; {1000.0 * p50Milliseconds / live:F2} us a stickman, {1000.0 * p50Milliseconds / Math.Max(points, 1):F3} us a contact point by p50");
    }
}
