/*
 * Checks a read level as a whole, after LevelReader has checked its single fields. Check caps the
 * object count, walks each top-level object with CheckNode and CheckPlace, then tests the totals
 * and last the celebration's paths. It throws at the first broken rule, so the order decides which
 * message is seen, and later steps rely on earlier ones. The walks pass what they know of the
 * ancestors down as arguments, and nothing is stored or changed. The limits here are also used by
 * LevelFields and LevelReader while reading.
 */
using Snapline.Engine.Physics;

namespace Snapline.Game.Levels.Format;

/// <summary>
/// What makes a level playable beyond well-formed JSON: every piece can be pressed, placed and counted,
/// every lift has its point, every death wall reports contacts, every path the level names exists.
/// </summary>
internal static class LevelRules
{
    /// <summary>
    /// The limit per lift is applied by LevelReader as the count is read; the one per level needs
    /// the sum over the lifts and is tested in Check.
    /// </summary>
    public const int MaxStickmenPerLift = 60;
    public const int MaxStickmenPerLevel = 300;

    /// <summary>No number in a level file is larger than this, in any unit.</summary>
    public const float MaxNumber = 10_000f;

    /// <summary>Objects of a level after the shortcut kinds are expanded; the shipped ones have at most 135.</summary>
    public const int MaxObjects = 1_000;

    /// <summary>Pieces of a level; every one is a moving body the pointer and the player look for each frame.</summary>
    public const int MaxPieces = 40;

    /// <summary>How far from the level's origin anything may stand, in world units (the camera frames about 10).</summary>
    public const float MaxDistance = 1_000f;

    /// <summary>The largest collider, in world units across.</summary>
    public const float MaxExtent = 1_000f;

    /// <summary>The shortest par or countdown, in seconds.</summary>
    public const float MinSeconds = 1f;

    /// <summary>The longest par or countdown, in seconds: an hour.</summary>
    public const float MaxSeconds = 3_600f;

    /// <summary>Refuses the first thing that would fail at play time.</summary>
    public static void Check(LevelFile level)
    {
        // DepthFirst yields the root too, which the file does not write, hence the minus one. This
        // comes first because it bounds the work of the walks and sums below.
        var objects = level.Root.DepthFirst().Count() - 1;
        if (objects > MaxObjects)
        {
            throw Error(level, "$.objects", $"a level holds at most {MaxObjects} objects, counting the parts of each kind; this one makes {objects}");
        }

        foreach (var child in level.Root.Children)
        {
            // The walk starts below the root with nothing inherited: an active chain, no body,
            // distance 0 and scale 1.
            CheckNode(level, child, activeChain: true, hasBody: false);
            CheckPlace(level, child, 0f, 1f);
        }

        // The sum counts no node twice, because CheckPiece has already refused nodes that both
        // slide and turn.
        if (level.MoveablePieces + level.RotateablePieces > MaxPieces)
        {
            throw Error(level, "$.objects", $"a level holds at most {MaxPieces} pieces; this one has {level.MoveablePieces + level.RotateablePieces}");
        }

        if (level.MoveablePieces + level.RotateablePieces == 0)
        {
            throw Error(level, "$.objects", "a level needs at least one piece (tagged \"Door\"); without one the run never starts");
        }

        // Lifts holds the nodes with a spawn behaviour; CheckLift has already made sure that these
        // and the "SpawnPoint" tags go together.
        if (level.Lifts.Count == 0)
        {
            throw Error(level, "$.objects", "a level needs at least one lift (tagged \"SpawnPoint\"); without one the level can never be won");
        }

        if (level.Stickmen > MaxStickmenPerLevel)
        {
            throw Error(level, "$.objects", $"the lifts bring {level.Stickmen} stickmen; a level holds at most {MaxStickmenPerLevel}");
        }

        if (level.Countdown is { } countdown && countdown < level.GlideSeconds)
        {
            // The needed time is rounded up to a tenth, so the value named is enough: 12.34
            // becomes 123.4, then 124, and is shown as 12.4.
            throw Error(level, "$.countdown", $"a countdown of at least {Text(MathF.Ceiling(level.GlideSeconds * 10f) / 10f)} seconds: its pieces, held one after another from their farthest, need that long to snap home; this one gives {Text(countdown)}");
        }

        CheckWinEffects(level);
    }

    private static void CheckNode(LevelFile level, LevelNode node, bool activeChain, bool hasBody)
    {
        // Both flags are the method's own copies, so what a node adds reaches its descendants but
        // not its siblings. One inactive ancestor makes the chain inactive for good, and one body
        // on the way covers the colliders below it.
        activeChain &= node.Active;
        hasBody |= node.Body is not null;
        if (node.Colliders.Count > 0 && !hasBody)
        {
            throw Error(level, At(node, "body"), "an object with colliders needs a body (\"static\", \"kinematic\" or \"dynamic\") on itself or an ancestor");
        }

        CheckPiece(level, node, activeChain);
        CheckLift(level, node, activeChain);
        // Unlike the collider rule above, this wants the body on the node itself; an ancestor's
        // does not count.
        if (node.DeathWall && (!node.Colliders.Any(c => !c.PressTarget) || node.Body is null))
        {
            throw Error(level, At(node, "colliders"), "a death wall needs a body and a collider that is not a press target, for the stickmen to touch");
        }

        foreach (var child in node.Children)
        {
            CheckNode(level, child, activeChain, hasBody);
        }
    }

    // A bound on where each object can stand and how large each collider can be, whatever the
    // rotations: a rotation keeps lengths, so distances add up along the chain of parents.
    private static void CheckPlace(LevelFile level, LevelNode node, float parentDistance, float parentScale)
    {
        // The offset is scaled by the parents, not by the node's own scale. A parent 5 away with
        // scale 2 and a child offset of length 3 give 5 + 2 × 3 = 11.
        var distance = parentDistance + (parentScale * node.Position.Length());
        // The largest axis, without its sign, stands for the whole scale, so uneven scales are
        // overestimated rather than missed.
        var scale = parentScale * MathF.Max(MathF.Abs(node.Scale.X), MathF.Max(MathF.Abs(node.Scale.Y), MathF.Abs(node.Scale.Z)));
        // Written as a negated <= so that NaN is refused too; a plain > would let it through. The
        // two tests below do the same.
        if (!(distance <= MaxDistance))
        {
            throw Error(level, At(node, "position"), $"everything stands within {MaxDistance} units of the level's centre; with its parents' positions and scales this object may stand {Text(distance)} away");
        }

        if (!(scale <= MaxExtent))
        {
            throw Error(level, At(node, "scale"), $"scales multiplied along the parents stay at most {MaxExtent}; here they reach {Text(scale)}");
        }

        foreach (var collider in node.Colliders)
        {
            // A box counts its longest side and a sphere its diameter. A capsule adds a radius at
            // both ends of its height, so height 1 and radius 0.5 give 2.
            var size = collider.Kind switch
            {
                LevelColliderKind.Box => MathF.Max(collider.Size.X, MathF.Max(collider.Size.Y, collider.Size.Z)),
                LevelColliderKind.Sphere => 2f * collider.Radius,
                _ => collider.Height + (2f * collider.Radius),
            };
            // The centre's offset counts twice because the span is measured symmetrically about
            // the object's origin. A sphere of radius 0.5 whose centre is 1 away reaches 1.5, a
            // span of 3, and with scale 2 a span of 6.
            var extent = scale * (MathF.Abs(size) + (2f * collider.Center.Length()));
            if (!(extent <= MaxExtent))
            {
                throw Error(level, At(node, "colliders"), $"a collider spans at most {MaxExtent} units with its object's scale; this one may span {Text(extent)}");
            }
        }

        foreach (var child in node.Children)
        {
            CheckPlace(level, child, distance, scale);
        }
    }

    /// <summary>
    /// Four significant digits, for messages only; the comparisons use the full values.
    /// </summary>
    private static string Text(float value) => value.ToString("G4", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Ties the "Door" tag and the piece behaviours together in both directions, then checks what a
    /// piece must carry. Nodes with neither leave early.
    /// </summary>
    private static void CheckPiece(LevelFile level, LevelNode node, bool activeChain)
    {
        var isPiece = node.Moveable is not null || node.Rotateable is not null;
        if (node.Moveable is not null && node.Rotateable is not null)
        {
            throw Error(level, At(node, "behaviours"), "a piece either slides (moveablePart) or turns (rotateablePart), not both");
        }

        if (node.Tag == "Door" && !isPiece)
        {
            throw Error(level, At(node, "behaviours"), "an object tagged \"Door\" counts as a piece to place, so it needs moveablePart or rotateablePart");
        }

        if (!isPiece)
        {
            return;
        }

        if (node.Tag != "Door")
        {
            throw Error(level, At(node, "tag"), "a piece must be tagged \"Door\", or placing it is never counted");
        }

        // Shows just that a first child exists. Which child it is depends on the order in the file
        // or in the shortcut, so reordering a piece's children changes what gets hidden.
        if (node.Children.Count == 0)
        {
            throw Error(level, At(node, "children"), "a piece needs a first child: the marker that hides once it is placed");
        }

        // A press target of another shape does not count. Together with the next test this means a
        // piece has at least two colliders, since one cannot be both a press target and not.
        if (!node.Colliders.Any(c => c.Kind == LevelColliderKind.Sphere && c.PressTarget))
        {
            throw Error(level, At(node, "colliders"), "a piece needs a sphere collider with \"pressTarget\": true on its own object, for the player to press");
        }

        if (!node.Colliders.Any(c => !c.PressTarget))
        {
            throw Error(level, At(node, "colliders"), "a piece needs a collider that is not a press target, to close its gap");
        }

        // A missing body fails here too, so a piece cannot rely on an ancestor's body.
        if (node.Body != MotionType.Kinematic)
        {
            throw Error(level, At(node, "body"), "a piece moves, so its own body must be \"kinematic\"");
        }

        // The chain includes the node's own flag, so a piece that is itself inactive is refused as
        // well.
        if (!activeChain)
        {
            throw Error(level, At(node, "active"), "a piece inside an inactive object is never counted");
        }
    }

    /// <summary>
    /// Works like CheckPiece for lifts: tag and behaviour must come together, then the lift's
    /// point, body and active chain are checked.
    /// </summary>
    private static void CheckLift(LevelFile level, LevelNode node, bool activeChain)
    {
        if (node.Tag == "SpawnPoint" && node.Spawn is null)
        {
            throw Error(level, At(node, "behaviours"), "an object tagged \"SpawnPoint\" is started as a lift, so it needs the spawnPoint behaviour");
        }

        if (node.Spawn is not { } spawn)
        {
            return;
        }

        if (node.Tag != "SpawnPoint")
        {
            throw Error(level, At(node, "tag"), "a lift must be tagged \"SpawnPoint\", or it is never started");
        }

        // The point is looked up from the lift, not from the root, and may lie deeper: "Top/Point"
        // is the child Point of the child Top.
        var point = node.Find(spawn.Point, out var ambiguous);
        // Find returns null for an ambiguous name as well, so this test must come before the null
        // test or the message would claim that the child is missing.
        if (ambiguous is not null)
        {
            throw Error(level, At(node, "behaviours.spawnPoint.point"), $"two children of the lift are named \"{ambiguous}\"; the point where stickmen appear must be named once");
        }

        if (point is null)
        {
            throw Error(level, At(node, "behaviours.spawnPoint.point"), $"expected a child \"{spawn.Point}\" of the lift: the point where its stickmen appear");
        }

        // A lift without colliders may do without a body; with colliders an ancestor's body is not
        // enough.
        if (node.Colliders.Count > 0 && node.Body != MotionType.Kinematic)
        {
            throw Error(level, At(node, "body"), "a lift moves, so its own body must be \"kinematic\"");
        }

        if (!activeChain)
        {
            throw Error(level, At(node, "active"), "a lift inside an inactive object is never started");
        }
    }

    private static void CheckWinEffects(LevelFile level)
    {
        var celebration = level.WinEffects;
        // Objects that rise just have to exist; those that glow need a mesh of their own as well,
        // since one on a child is not looked for.
        for (var i = 0; i < celebration.Rise.Count; i++)
        {
            Resolve(level, celebration.Rise[i], LevelFields.Index("$.celebration.rise", i));
        }

        for (var i = 0; i < celebration.Glow.Count; i++)
        {
            var path = LevelFields.Index("$.celebration.glow", i);
            if (Resolve(level, celebration.Glow[i], path).Mesh is null)
            {
                throw Error(level, path, $"\"{celebration.Glow[i]}\" has no mesh to light up");
            }
        }
    }

    private static LevelNode Resolve(LevelFile level, string path, string jsonPath)
    {
        // Paths start at the root's children and leave the root's own name out. Every part on the
        // way must be unique among its siblings, not just the last one.
        var node = level.Root.Find(path, out var ambiguous);
        if (ambiguous is not null)
        {
            throw Error(level, jsonPath, $"two objects on the way to \"{path}\" are named \"{ambiguous}\"; names on a path must be unique");
        }

        return node ?? throw Error(level, jsonPath, $"expected the path of an object of the level, like \"FlagA/Cloth\"; there is no \"{path}\"");
    }

    /// <summary>
    /// Path is where the node was written in the file, so the message points at something the
    /// level's author can find; "tag" on the third object gives "$.objects[2].tag".
    /// </summary>
    private static string At(LevelNode node, string field) => $"{node.Path}.{field}";

    private static LevelFormatException Error(LevelFile level, string path, string expected) => new(level.FileName, path, expected);
}
