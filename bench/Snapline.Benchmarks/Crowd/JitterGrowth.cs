using System.Collections;
using System.Globalization;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// Where Jitter's step allocates in a world kept in play: the bytes of every thread between its PreStep and
/// PostStep, split at its first PreSubStep and last PostSubStep, and after each step that allocated, which of
/// Jitter's managed collections grew (read through its private fields: a diagnosis of Jitter 2.13, not a
/// hold on it) and how many arbiter objects it made. A collection's new array is counted by its capacity
/// times its entry's bytes (a hash set's entry with its bucket): an estimate to set beside the measured bytes.
/// </summary>
internal sealed class JitterGrowth
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    // An arbiter object: header, two bodies and a contact handle.
    private const int ArbiterBytes = 40;

    private readonly World _world;
    private readonly Dictionary<string, int> _capacities = [];
    private readonly Dictionary<string, (int Times, long Bytes)> _grown = [];
    private readonly List<(string Kind, long Bytes)> _changed = [];
    private long _stepStart;
    private long _solveStart;
    private long _solveEnd;
    private int _arbiters;

    public JitterGrowth(World world)
    {
        _world = world;
        world.PreStep += _ =>
        {
            _stepStart = GC.GetTotalAllocatedBytes(precise: true);
            _solveStart = _solveEnd = -1;
        };
        world.PreSubStep += _ =>
        {
            if (_solveStart < 0)
            {
                _solveStart = GC.GetTotalAllocatedBytes(precise: true);
            }
        };
        world.PostSubStep += _ => _solveEnd = GC.GetTotalAllocatedBytes(precise: true);
        world.PostStep += _ => AfterStep();
        Snapshot(_changed);
        _changed.Clear();
        _arbiters = ArbiterObjects();
    }

    /// <summary>Bytes before the solver's substeps (broken arbiters, tree, narrow phase, new arbiters, islands).</summary>
    public long BeforeSolve { get; private set; }

    /// <summary>Bytes within the substeps.</summary>
    public long InSolve { get; private set; }

    /// <summary>Bytes after the last substep.</summary>
    public long AfterSolve { get; private set; }

    /// <summary>Steps that allocated.</summary>
    public int AllocatingSteps { get; private set; }

    /// <summary>Arbiter objects made since the last <see cref="Report"/>.</summary>
    public int NewArbiters { get; private set; }

    /// <summary>One line per kind of collection that grew since the last report, how often and its new arrays' bytes.</summary>
    public string Report()
    {
        var lines = string.Join("; ", _grown.OrderByDescending(g => g.Value.Bytes).Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key} x{g.Value.Times} ~{g.Value.Bytes} B")));
        var report = string.Create(CultureInfo.InvariantCulture, $"    in Jitter's step, all threads: {BeforeSolve + InSolve + AfterSolve} B in {AllocatingSteps} steps (before the substeps {BeforeSolve}, in them {InSolve}, after them {AfterSolve}); {NewArbiters} new arbiter objects (~{NewArbiters * ArbiterBytes} B); new arrays of the collections that grew, by their capacity (entries and buckets) ~{_grown.Values.Sum(g => g.Bytes)} B: {(lines.Length > 0 ? lines : "nothing")}");
        _grown.Clear();
        BeforeSolve = InSolve = AfterSolve = 0;
        AllocatingSteps = NewArbiters = 0;
        return report;
    }

    private void AfterStep()
    {
        var end = GC.GetTotalAllocatedBytes(precise: true);
        var solveStart = _solveStart < 0 ? end : _solveStart;
        var solveEnd = _solveEnd < 0 ? end : _solveEnd;
        var total = end - _stepStart;
        if (total <= 0)
        {
            return;
        }

        AllocatingSteps++;
        BeforeSolve += solveStart - _stepStart;
        InSolve += solveEnd - solveStart;
        AfterSolve += end - solveEnd;
        Snapshot(_changed);
        foreach (var (kind, bytes) in _changed)
        {
            _grown.TryGetValue(kind, out var seen);
            _grown[kind] = (seen.Times + 1, seen.Bytes + bytes);
        }

        _changed.Clear();
        var arbiters = ArbiterObjects();
        NewArbiters += arbiters - _arbiters;
        _arbiters = arbiters;
    }

    // Every managed collection of the world, its bodies and islands, by a key naming its kind and owner.
    private void Snapshot(List<(string Kind, long Bytes)> changed)
    {
        Note(changed, "World.arbiterPool Stack<Arbiter>", "pool", Field(_world, "arbiterPool"), 8);
        Note(changed, "World.sortedContacts List<ContactEntry>", "sorted", Field(_world, "sortedContacts"), 24);
        Note(changed, "World.dispatchArbiters List<Arbiter>", "dispatch", Field(_world, "dispatchArbiters"), 8);
        Note(changed, "World.retiredArbiters List<Arbiter>", "retired", Field(_world, "retiredArbiters"), 8);
        Note(changed, "World.islandPool Stack<Island>", "islandPool", Field(_world, "islandPool"), 8);
        Note(changed, "World.handleToIsland Dictionary<int,int>", "handles", Field(_world, "handleToIsland"), 20);
        Note(changed, "World.islandRanges List<IslandRange>", "ranges", Field(_world, "islandRanges"), 16);
        Note(changed, "World.inactivateIslands Stack", "inactivate", Field(_world, "inactivateIslands"), 16);
        if (Field(_world, "arbiters") is { } sharded && Field(sharded, "dictionaries") is Array shards)
        {
            for (var i = 0; i < shards.Length; i++)
            {
                Note(changed, "World.arbiters Dictionary<ArbiterKey,Arbiter> shard", $"shard{i}", shards.GetValue(i), 36);
            }
        }

        foreach (var name in new[] { "deferredArbiters", "brokenArbiters" })
        {
            if (Field(_world, name) is { } bag && Field(bag, "array") is Array array)
            {
                NoteLength(changed, $"World.{name} SlimBag", name, array.Length, 8);
            }
        }

        foreach (var body in _world.RigidBodies)
        {
            var kind = body.MotionType == MotionType.Static ? "static" : "moving";
            Note(changed, $"RigidBody.contacts HashSet<Arbiter> ({kind} body)", $"c{body.RigidBodyId}", Field(body, "InternalContacts"), 20);
            Note(changed, $"RigidBody.connections List<RigidBody> ({kind} body)", $"n{body.RigidBodyId}", Field(body, "InternalConnections"), 8);
        }

        // Islands live in the world's set or wait in its pool; each keeps its own body set.
        var islands = new List<Island>();
        if (Field(_world, "islands") is IEnumerable set)
        {
            islands.AddRange(set.Cast<Island>());
        }

        if (Field(_world, "islandPool") is IEnumerable pool)
        {
            islands.AddRange(pool.Cast<Island>());
        }

        foreach (var island in islands)
        {
            Note(changed, "Island.bodies HashSet<RigidBody>", $"i{island.GetHashCode()}", Field(island, "InternalBodies"), 20);
        }
    }

    private void Note(List<(string Kind, long Bytes)> changed, string kind, string owner, object? collection, int entryBytes)
    {
        if (collection is null)
        {
            return;
        }

        NoteLength(changed, kind, owner, Capacity(collection), entryBytes);
    }

    private void NoteLength(List<(string Kind, long Bytes)> changed, string kind, string owner, int capacity, int entryBytes)
    {
        var key = kind + "|" + owner;
        if (_capacities.TryGetValue(key, out var before) && capacity > before)
        {
            changed.Add((kind, (long)capacity * entryBytes));
        }

        _capacities[key] = capacity;
    }

    // EnsureCapacity(0) answers the capacity and changes nothing.
    private static int Capacity(object collection)
        => collection.GetType().GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure
            ? (int)ensure.Invoke(collection, [0])!
            : collection.GetType().GetProperty("Capacity")?.GetValue(collection) as int? ?? 0;

    private int ArbiterObjects()
    {
        var count = 0;
        if (Field(_world, "arbiters") is { } sharded && Field(sharded, "dictionaries") is Array shards)
        {
            foreach (var shard in shards)
            {
                count += ((ICollection)shard).Count;
            }
        }

        if (Field(_world, "arbiterPool") is ICollection pooled)
        {
            count += pooled.Count;
        }

        return count;
    }

    private static object? Field(object owner, string name)
    {
        for (var type = owner.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(name, Private) is { } field)
            {
                return field.GetValue(owner);
            }
        }

        return null;
    }
}
