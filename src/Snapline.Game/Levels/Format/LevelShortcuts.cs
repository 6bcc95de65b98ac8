/*
 * Expands one object written under a shortcut kind into a LevelNode tree of child meshes,
 * colliders and behaviour data. Kinds and FieldsOf answer from one table which kinds exist and
 * which field names each takes, while Expand picks the builder for a kind. A builder reads its
 * values from LevelFields, makes the parent node at the object's position, then hangs meshes and
 * colliders on it at offsets local to that node. Border and Piece both take their placement from
 * Segment, so a piece lines up with the borders whose end points it shares. The static tables are
 * only read after initialisation, so one expansion leaves nothing behind for the next.
 */
using System.Numerics;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Game.Content.Art;

namespace Snapline.Game.Levels.Format;

/// <summary>
/// The shortcut kinds of the level files: each expands to the plain objects the behaviours expect
/// (a piece to its marker, mesh, blocking box and press sphere), so files stay short.
/// </summary>
internal static class LevelShortcuts
{
    private const string MarkerName = "Marker";

    /// <summary>
    /// Field names per kind, spelled as the builders read them, so a field added to a builder
    /// belongs here too. "kind" and "children" are listed although no builder reads them. The keys
    /// also serve as Kinds.
    /// </summary>
    private static readonly Dictionary<string, string[]> _fields = new(StringComparer.Ordinal)
    {
        ["block"] = ["name", "kind", "tag", "active", "position", "rotation", "size", "shape", "material", "emission", "friction", "children"],
        ["border"] = ["name", "kind", "from", "to", "y", "height", "thickness", "material", "emission", "children"],
        ["piece"] = ["name", "kind", "from", "to", "y", "height", "thickness", "material", "move", "turn", "autoClosestDistance", "autoCloseAngle", "pressRadius"],
        ["lift"] = ["name", "kind", "position", "count", "color", "animation", "pointHeight", "size"],
        ["deathWall"] = ["name", "kind", "position", "rotation", "size", "material", "emission"],
        ["tree"] = SceneryFields,
        ["pine"] = SceneryFields,
        ["bush"] = SceneryFields,
        ["rock"] = SceneryFields,
        ["cloud"] = SceneryFields,
        ["flag"] = SceneryFields,
        ["lamp"] = SceneryFields,
    };

    /// <summary>
    /// Maps each word to itself, so that Choice can take the same kind of table as for shapes and
    /// hand back the word Piece compares against.
    /// </summary>
    private static readonly Dictionary<string, string> _moves = new(StringComparer.Ordinal)
    {
        ["up"] = "up",
        ["down"] = "down",
        ["left"] = "left",
        ["right"] = "right",
    };

    /// <summary>
    /// A property rather than a static field: static fields initialise in textual order, so a field
    /// declared down here would still be null while the table above is being filled.
    /// </summary>
    private static string[] SceneryFields => ["name", "kind", "active", "position", "rotation", "scale", "material", "children"];

    /// <summary>The shortcut kinds.</summary>
    public static IReadOnlyCollection<string> Kinds => _fields.Keys;

    /// <summary>
    /// An unknown kind throws KeyNotFoundException, so callers check against Kinds first or pass a
    /// kind taken from it.
    /// </summary>
    public static IReadOnlyCollection<string> FieldsOf(string kind) => _fields[kind];

    /// <summary>
    /// Kinds without an arm here go to Scenery, whose own default builds a lamp. A new kind
    /// therefore needs an entry in the field table and an arm here or a case there, or it silently
    /// turns into a lamp post.
    /// </summary>
    public static LevelNode Expand(string kind, LevelFields f, LevelDefaults d) => kind switch
    {
        "block" => Block(f),
        "border" => Border(f, d),
        "piece" => Piece(f, d),
        "lift" => Lift(f),
        "deathWall" => DeathWall(f),
        _ => Scenery(kind, f),
    };

    private static LevelNode Block(LevelFields f)
    {
        var size = f.Vector3("size");
        var node = new LevelNode(f.String("name", "Block"), f.Path)
        {
            Tag = f.Has("tag") ? f.String("tag") : "",
            Active = f.Bool("active", true),
            Position = f.Vector3("position", default),
            Rotation = f.Vector3("rotation", default),
            Body = MotionType.Static,
        };
        node.Add(Visual("Mesh", f.Choice("shape", LevelReader.Shapes, MeshShape.Cube), f.PaletteColor("material", "stone"), Vector3.Zero, size, f.Glow("emission")));
        // The collider is a box of the full size whatever shape the mesh has, so a round block
        // still collides as a box.
        node.AddCollider(Box(size, Vector3.Zero, f.Number("friction", 0.6f, 0f, 1f)));
        return node;
    }

    private static LevelNode Border(LevelFields f, LevelDefaults d)
    {
        var (position, angle, length) = Segment(f);
        var height = f.Number("height", d.BorderHeight, 0.2f, 5f);
        var thickness = f.Number("thickness", d.BorderThickness, 0.05f, 2f);

        // Stretched by the thickness so that walls meeting at a corner close it.
        var size = new Vector3(length + thickness, height, thickness);
        var node = new LevelNode(f.String("name", "Border"), f.Path)
        {
            Position = position with { Y = f.Number("y", 0f) },
            Rotation = new Vector3(0, angle, 0),
            Body = MotionType.Static,
        };
        // Mesh and box are both raised by half the height, which puts the bottom of the wall, not
        // its middle, at the node's y.
        node.Add(Visual("Mesh", MeshShape.Cube, f.PaletteColor("material", d.BorderMaterial), new Vector3(0, height / 2, 0), size, f.Glow("emission")));
        node.AddCollider(Box(size, new Vector3(0, height / 2, 0), 0.3f));
        return node;
    }

    private static LevelNode Piece(LevelFields f, LevelDefaults d)
    {
        // Segment returns only the middle, but a turning piece needs the "from" end itself as its
        // pivot.
        var from = f.Point("from");
        var (middle, angle, length) = Segment(f);
        var height = f.Number("height", d.BorderHeight, 0.2f, 5f);
        var thickness = f.Number("thickness", d.BorderThickness, 0.05f, 2f);
        var turns = f.Bool("turn", false);
        // Equal flags mean both or neither were given. With "turn": true and a "move" the error
        // points at "turn"; with neither, false equals false and it points at "move". Past this
        // check, a piece that does not turn is sure to have a "move".
        if (turns == f.Has("move"))
        {
            throw f.Error(f.At(turns ? "turn" : "move"), "a piece either slides (\"move\": \"up\", \"down\", \"left\" or \"right\") or turns (\"turn\": true), not both or neither");
        }

        // A turning piece swings about its "from" end like a gate; a sliding one sits at its middle.
        var y = f.Number("y", 0f);
        // Local offset of the body from the node's origin. For a piece from (0, 0) to (2, 0), a
        // turning node sits at x 0 with its centre at +1, a sliding one at x 1 with its centre at
        // 0; both bodies cover the same gap, only the pivot differs.
        var centre = turns ? new Vector3(length / 2, height / 2, 0) : new Vector3(0, height / 2, 0);
        var node = new LevelNode(f.String("name", "Piece"), f.Path)
        {
            Tag = "Door",
            Position = turns ? new Vector3(from.X, y, from.Y) : middle with { Y = y },
            Rotation = new Vector3(0, angle, 0),
            Body = MotionType.Kinematic,
        };
        node.Add(Marker(centre with { Y = height + 0.9f }));

        // A hair larger than the walls around it, so no face of the two lies in one plane.
        node.Add(Visual("Mesh", MeshShape.Cube, f.PaletteColor("material", d.PieceMaterial), centre, new Vector3(length, height + 0.04f, thickness + 0.04f), null));
        // The collider keeps the plain measures; the extra 0.04 is for the mesh alone.
        node.AddCollider(Box(new Vector3(length, height, thickness), centre, 0.3f));
        // By default the sphere reaches 0.3 past each end of the piece: length 2 gives 1.3. Below
        // length 1.6 the floor of 1.1 takes over, so short pieces stay easy to press.
        var radius = f.Number("pressRadius", MathF.Max(1.1f, (length / 2) + 0.3f), 0.3f, 10f);
        node.AddCollider(new LevelCollider(LevelColliderKind.Sphere, Vector3.One, radius, 1f, centre, PressTarget: true, 0f));
        if (turns)
        {
            // Stands at the local origin, which is the pivot at the "from" end, and is thicker and
            // taller than the piece so that it shows around it.
            node.Add(Visual("Hinge", MeshShape.Cylinder, "pole", new Vector3(0, (height + 0.2f) / 2, 0), new Vector3(thickness + 0.12f, height + 0.2f, thickness + 0.12f), null));
            node.Rotateable = new LevelRotateable(f.Number("autoCloseAngle", 12f, 0.5f, 90f));
        }
        else
        {
            var move = f.Choice("move", _moves);
            // Exactly one of the four direction flags is true, since the choice yields one word of
            // the table.
            node.Moveable = new LevelMoveable(move == "up", move == "down", move == "left", move == "right", f.Number("autoClosestDistance", 1f, 0.05f, 4f));
        }

        return node;
    }

    private static LevelNode Lift(LevelFields f)
    {
        var size = f.Number("size", 1.6f, 0.6f, 4f);
        var color = f.PaletteColor("color");
        var node = new LevelNode(f.String("name", "Lift"), f.Path)
        {
            Tag = "SpawnPoint",
            Position = f.Vector3("position"),
            Body = MotionType.Kinematic,
        };
        node.Add(Visual("Pad", MeshShape.Cylinder, "lift", new Vector3(0, -0.08f, 0), new Vector3(size, 0.2f, size), null));
        node.Add(Visual("Ring", MeshShape.Cylinder, color, new Vector3(0, -0.01f, 0), new Vector3(size + 0.3f, 0.08f, size + 0.3f), Palette.ColorOf(color)));
        // The name must match the "Point" given to LevelSpawn below, which refers to this child by
        // name.
        node.Add(new LevelNode("Point", f.Path) { Position = new Vector3(0, f.Number("pointHeight", 1.2f, 0.5f, 6f), 0) });
        // Same size and offset as the pad, so the solid top lies at -0.08 + 0.1 = 0.02 above the
        // lift's position.
        node.AddCollider(Box(new Vector3(size, 0.2f, size), new Vector3(0, -0.08f, 0), 0.6f));
        node.Spawn = new LevelSpawn(f.Integer("count", 0, LevelRules.MaxStickmenPerLift), color, "Point", f.Choice("animation", LevelLiftClip.Kinds, "spin"));
        return node;
    }

    private static LevelNode DeathWall(LevelFields f)
    {
        var size = f.Vector3("size");
        var node = new LevelNode(f.String("name", "DeathWall"), f.Path)
        {
            Position = f.Vector3("position"),
            Rotation = f.Vector3("rotation", default),
            Body = MotionType.Static,
            DeathWall = true,
        };
        // Without a material the wall gets its collider but no mesh, and "emission" is not read.
        if (f.Has("material"))
        {
            node.Add(Visual("Mesh", MeshShape.Cube, f.PaletteColor("material"), Vector3.Zero, size, f.Glow("emission")));
        }

        node.AddCollider(Box(size, Vector3.Zero, 0.5f));
        return node;
    }

    private static LevelNode Scenery(string kind, LevelFields f)
    {
        // The fallback name is the kind with a capital first letter: "tree" becomes "Tree".
        var node = new LevelNode(f.String("name", char.ToUpperInvariant(kind[0]) + kind[1..]), f.Path)
        {
            Active = f.Bool("active", true),
            Position = f.Vector3("position"),
            Rotation = f.Vector3("rotation", default),
            Scale = f.Scale("scale", Vector3.One),
        };
        // Parts are stacked up from the node's y: the tree trunk, 0.8 high and centred at 0.4,
        // starts at 0. No colliders are added, so scenery is for show only.
        switch (kind)
        {
            case "tree":
                node.Add(Visual("Trunk", MeshShape.Cylinder, "trunk", new Vector3(0, 0.4f, 0), new Vector3(0.25f, 0.8f, 0.25f), null));
                node.Add(Visual("Crown", MeshShape.Sphere, f.PaletteColor("material", "leaf"), new Vector3(0, 1.2f, 0), new Vector3(1.1f), null));
                break;
            case "pine":
                node.Add(Visual("Trunk", MeshShape.Cylinder, "trunk", new Vector3(0, 0.3f, 0), new Vector3(0.2f, 0.6f, 0.2f), null));
                node.Add(Visual("Crown", MeshShape.Cone, f.PaletteColor("material", "pine"), new Vector3(0, 1.1f, 0), new Vector3(1.2f, 1.2f, 1.2f), null));
                node.Add(Visual("Top", MeshShape.Cone, f.PaletteColor("material", "pine"), new Vector3(0, 1.7f, 0), new Vector3(0.8f, 0.9f, 0.8f), null));
                break;
            case "bush":
                node.Add(Visual("Leaves", MeshShape.Sphere, f.PaletteColor("material", "leaf"), new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.6f, 0.8f), null));
                break;
            case "rock":
                node.Add(Visual("Stone", MeshShape.RoundedCube, f.PaletteColor("material", "rock"), new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 0.7f), null));
                break;
            case "cloud":
                // Read once and shared, so the three puffs have the same colour.
                var cloud = f.PaletteColor("material", "cloud");
                node.Add(Visual("Puff", MeshShape.Sphere, cloud, Vector3.Zero, new Vector3(1.4f, 0.9f, 1.2f), null));
                node.Add(Visual("Puff", MeshShape.Sphere, cloud, new Vector3(0.8f, -0.1f, 0.1f), new Vector3(1f, 0.7f, 0.9f), null));
                node.Add(Visual("Puff", MeshShape.Sphere, cloud, new Vector3(-0.8f, -0.15f, 0f), new Vector3(0.9f, 0.6f, 0.8f), null));
                break;
            case "flag":
                node.Add(Visual("Pole", MeshShape.Cylinder, "pole", new Vector3(0, 1f, 0), new Vector3(0.08f, 2f, 0.08f), null));
                // Hangs low on the pole, leaving room to rise. Generated levels name this child by
                // path in their celebration ("FlagWest/Cloth"), so renaming it breaks those
                // references.
                node.Add(Visual("Cloth", MeshShape.Cube, f.PaletteColor("material", "red"), new Vector3(0.37f, 0.35f, 0), new Vector3(0.7f, 0.45f, 0.04f), null));
                node.Add(Visual("Knob", MeshShape.Sphere, "gold", new Vector3(0, 2.05f, 0), new Vector3(0.14f), null));
                break;
            // Reached by "lamp" and by any kind that has no case above.
            default:
                node.Add(Visual("Post", MeshShape.Cylinder, "dark", new Vector3(0, 0.7f, 0), new Vector3(0.1f, 1.4f, 0.1f), null));
                node.Add(Visual("Bulb", MeshShape.Sphere, f.PaletteColor("material", "white"), new Vector3(0, 1.5f, 0), new Vector3(0.35f), null));
                break;
        }

        return node;
    }

    /// <summary>Centre, turn about y and length of the ground segment from "from" to "to".</summary>
    private static (Vector3 Middle, float Angle, float Length) Segment(LevelFields f)
    {
        var from = f.Point("from");
        var to = f.Point("to");
        var along = to - from;
        var length = along.Length();
        // Also keeps out a zero length, for which the segment would have no direction to take an
        // angle from.
        if (length < 0.2f)
        {
            throw f.Error(f.At("to"), "expected \"to\" at least 0.2 units away from \"from\"");
        }

        // Turning by a about y takes local +x to (cos a, 0, -sin a).
        var angle = EulerAnglesOf(MathF.Atan2(-along.Y, along.X));
        // Points on the ground are two-dimensional: their Y is the world's z, hence the swap in
        // the returned vector.
        var middle = (from + to) / 2;
        return (new Vector3(middle.X, 0, middle.Y), angle, length);
    }

    /// <summary>
    /// Converts to degrees, lifts negatives by a full turn and rounds to three decimals. A segment
    /// from (0, 0) to (0, 2) gives Atan2(-2, 0), which is -90 degrees and comes out as 270. A tiny
    /// negative angle can round up to 360 itself, the same heading as 0.
    /// </summary>
    private static float EulerAnglesOf(float radians)
    {
        var degrees = radians * (180f / MathF.PI);
        return MathF.Round(degrees < 0 ? degrees + 360f : degrees, 3);
    }

    private static LevelNode Marker(Vector3 position)
    {
        // A downward arrow over the piece; placing the piece hides it.
        var marker = Visual(MarkerName, MeshShape.Cone, "marker", position, new Vector3(0.45f, 0.6f, 0.45f), Palette.ColorOf("marker"));
        // The half turn about x flips the cone so that its tip points down at the piece.
        marker.Rotation = new Vector3(180, 0, 0);
        return marker;
    }

    /// <summary>
    /// Builds a child that only draws: it gets a mesh but no collider, and an empty path because it
    /// has no entry of its own in the level file.
    /// </summary>
    private static LevelNode Visual(string name, MeshShape shape, string material, Vector3 position, Vector3 scale, Color? emission)
        => new(name, "")
        {
            Position = position,
            Scale = scale,
            Mesh = new LevelMesh(shape, material, emission),
        };

    /// <summary>
    /// Boxes are never press targets; in a piece that role belongs to the separate sphere, which
    /// can be larger than the body.
    /// </summary>
    private static LevelCollider Box(Vector3 size, Vector3 center, float friction)
        => new(LevelColliderKind.Box, size, 0.5f, 1f, center, PressTarget: false, friction);
}
