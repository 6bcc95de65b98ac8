/*
 * Builds a LevelFile from a parsed JSON document. Read creates a reader for the file, takes the
 * defaults first, then walks "objects" with ReadNode, which calls itself for children; a plain
 * object goes to ReadObject and a shortcut kind to LevelShortcuts.Expand. LevelFields checks
 * names, kinds and ranges on the way, so the first bad field ends the read with a
 * LevelFormatException. Rules that span several fields or nodes are left to LevelRules.Check.
 */
using System.Text.Json;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Game.Content.Art;

namespace Snapline.Game.Levels.Format;

/// <summary>Reads the JSON of one level file into its tree of nodes, expanding the shortcut kinds.</summary>
internal sealed class LevelReader
{
    /// <summary>
    /// These lists are what LevelFields accepts at each place. A new field needs its name here as
    /// well as the code that reads it, or files that use it are refused as having an unknown field.
    /// </summary>
    private static readonly string[] _fileFields = ["title", "par", "countdown", "defaults", "celebration", "objects"];
    private static readonly string[] _defaultFields = ["borderHeight", "borderThickness", "borderMaterial", "pieceMaterial"];
    private static readonly string[] _celebrationFields = ["confetti", "rise", "riseHeight", "glow", "glowColor"];
    private static readonly string[] _objectFields = ["name", "kind", "tag", "active", "position", "rotation", "scale", "mesh", "colliders", "body", "behaviours", "children"];
    private static readonly string[] _meshFields = ["shape", "material", "emission"];
    private static readonly string[] _colliderFields = ["type", "size", "radius", "height", "center", "pressTarget", "friction"];
    private static readonly string[] _behaviourFields = ["moveablePart", "rotateablePart", "spawnPoint", "deathWall"];
    private static readonly string[] _moveableFields = ["up", "down", "left", "right", "autoClosestDistance"];
    private static readonly string[] _rotateableFields = ["autoCloseAngle"];
    private static readonly string[] _spawnFields = ["count", "color", "point", "liftAnimation"];

    /// <summary>
    /// The keys are also the words listed in the error message; Choice matches them without case.
    /// </summary>
    private static readonly Dictionary<string, MotionType> _bodies = new(StringComparer.Ordinal)
    {
        ["static"] = MotionType.Static,
        ["kinematic"] = MotionType.Kinematic,
        ["dynamic"] = MotionType.Dynamic,
    };

    private static readonly Dictionary<string, LevelColliderKind> _colliderKinds = new(StringComparer.Ordinal)
    {
        ["box"] = LevelColliderKind.Box,
        ["sphere"] = LevelColliderKind.Sphere,
        ["capsule"] = LevelColliderKind.Capsule,
    };

    private readonly string _fileName;
    /// <summary>
    /// Held per reader, so one file's defaults never reach another. Read replaces it before the
    /// first node is read.
    /// </summary>
    private LevelDefaults _defaults = LevelDefaults.Standard;

    private LevelReader(string fileName) => _fileName = fileName;

    /// <summary>The mesh shapes by name, for files and the shortcut kinds.</summary>
    public static IReadOnlyDictionary<string, MeshShape> Shapes { get; } = Enum.GetValues<MeshShape>().ToDictionary(s => s.ToString(), s => s, StringComparer.Ordinal);

    /// <summary>Reads a parsed file; <paramref name="name"/> becomes the root's name.</summary>
    public static LevelFile Read(string fileName, string name, JsonElement document)
    {
        var reader = new LevelReader(fileName);
        var file = LevelFields.Read(fileName, document, "$", _fileFields);
        // Must come before the objects, because ReadNode passes _defaults to the shortcuts; read
        // later, they would expand with the standard values. Where "defaults" stands in the JSON
        // does not matter, since fields are fetched by name. Fields left out keep their own
        // fallback: {"borderHeight": 2} still gives a thickness of 0.3.
        if (file.OptionalObject("defaults", _defaultFields) is { } defaults)
        {
            reader._defaults = new LevelDefaults(
                defaults.Number("borderHeight", 1f, 0.2f, 5f),
                defaults.Number("borderThickness", 0.3f, 0.05f, 2f),
                defaults.PaletteColor("borderMaterial", "border"),
                defaults.PaletteColor("pieceMaterial", "piece"));
        }

        // The root is not written in the file, so it takes the path of the whole document.
        var root = new LevelNode(name, "$");
        // Array treats an absent field as empty, so a missing "objects" has to be caught here. A
        // written empty array passes, and LevelRules.Check refuses it for having no pieces.
        if (!file.Has("objects"))
        {
            throw file.Error(file.At("objects"), "the level's objects are required: an array of objects");
        }

        foreach (var (element, path) in file.Array("objects"))
        {
            root.Add(reader.ReadNode(element, path));
        }

        // Without a celebration the shared default applies; an empty {} goes through
        // ReadWinEffects and takes the fallbacks there, such as a rise of 1.4.
        var celebration = file.OptionalObject("celebration", _celebrationFields) is { } c ? ReadWinEffects(c) : LevelWinEffects.Default;
        // For par and countdown the fallback 0 is below MinSeconds and would be refused, so Has
        // guards both calls. Null then has a meaning of its own: LevelFile.Par derives the par,
        // and no countdown runs.
        return new LevelFile(name, fileName, file.String("title", name), root, celebration)
        {
            GivenPar = file.Has("par") ? file.Number("par", 0f, LevelRules.MinSeconds, LevelRules.MaxSeconds) : null,
            Countdown = file.Has("countdown") ? file.Number("countdown", 0f, LevelRules.MinSeconds, LevelRules.MaxSeconds) : null,
        };
    }

    private static LevelWinEffects ReadWinEffects(LevelFields fields)
        => new(
            fields.Bool("confetti", true),
            fields.Strings("rise"),
            fields.Number("riseHeight", 1.4f, 0f, 10f),
            fields.Strings("glow"),
            fields.Glow("glowColor") ?? Palette.ColorOf("gold"));

    private LevelNode ReadNode(JsonElement element, string path)
    {
        // The kind decides which field names are allowed, so it is read from the raw element
        // before LevelFields checks the names.
        var kind = KindOf(element, path);
        LevelNode node;
        LevelFields fields;
        if (kind == "object")
        {
            fields = LevelFields.Read(_fileName, element, path, _objectFields);
            node = ReadObject(fields);
        }
        else
        {
            fields = LevelFields.Read(_fileName, element, path, LevelShortcuts.FieldsOf(kind));
            // The file's defaults are passed along because a shortcut may leave its sizes and
            // materials out.
            node = LevelShortcuts.Expand(kind, fields, _defaults);
        }

        // Children are read alike for both branches and appended, so they come after any that
        // Expand has already added. The path grows with the depth, as in
        // "$.objects[0].children[1]".
        foreach (var (child, childPath) in fields.Array("children"))
        {
            node.Add(ReadNode(child, childPath));
        }

        return node;
    }

    private string KindOf(JsonElement element, string path)
    {
        // An element that is no object is also called "object", so that LevelFields.Read refuses
        // it with its usual message instead of TryGetProperty throwing.
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("kind", out var kind))
        {
            return "object";
        }

        // TextOf needs a text element, so other kinds become null here and are refused below
        // together with unknown words.
        var text = kind.ValueKind == JsonValueKind.String ? LevelFields.TextOf(kind) : null;
        return text is not null && (text == "object" || LevelShortcuts.Kinds.Contains(text))
            ? text
            : throw new LevelFormatException(_fileName, LevelFields.Join(path, "kind"), $"expected one of object, {string.Join(", ", LevelShortcuts.Kinds)}, found {LevelFields.Describe(kind)}");
    }

    private static LevelNode ReadObject(LevelFields fields)
    {
        // An absent tag becomes "", while a written "" is refused like other empty texts. Position
        // and rotation start at zero, scale at one.
        var node = new LevelNode(fields.String("name", "Object"), fields.Path)
        {
            Tag = fields.Has("tag") ? fields.String("tag") : "",
            Active = fields.Bool("active", true),
            Position = fields.Vector3("position", default),
            Rotation = fields.Vector3("rotation", default),
            Scale = fields.Scale("scale", System.Numerics.Vector3.One),
        };
        if (fields.OptionalObject("mesh", _meshFields) is { } mesh)
        {
            // Once a mesh is given its material is required; the shape falls back to a cube, and a
            // null emission means no glow of its own.
            node.Mesh = new LevelMesh(mesh.Choice("shape", Shapes, MeshShape.Cube), mesh.PaletteColor("material"), mesh.Glow("emission"));
        }

        foreach (var (element, path) in fields.Array("colliders"))
        {
            node.AddCollider(ReadCollider(LevelFields.Read(fields.FileName, element, path, _colliderFields)));
        }

        // Body stays null when absent, which differs from "static": LevelRules.CheckNode then
        // looks for a body on an ancestor if there are colliders.
        if (fields.Has("body"))
        {
            node.Body = fields.Choice("body", _bodies);
        }

        if (fields.OptionalObject("behaviours", _behaviourFields) is { } behaviours)
        {
            ReadBehaviours(node, behaviours);
        }

        return node;
    }

    /// <summary>
    /// The fields are read whatever the type is, so a bad radius is refused on a box too, and a box
    /// still carries a radius of 0.5.
    /// </summary>
    private static LevelCollider ReadCollider(LevelFields fields)
        => new(
            fields.Choice("type", _colliderKinds),
            fields.Vector3("size", System.Numerics.Vector3.One),
            fields.Number("radius", 0.5f, 0.01f, 50f),
            fields.Number("height", 1f, 0.01f, 50f),
            fields.Vector3("center", default),
            fields.Bool("pressTarget", false),
            fields.Number("friction", 0.5f, 0f, 1f));

    private static void ReadBehaviours(LevelNode node, LevelFields fields)
    {
        // The behaviours are read independently. A node with both moveablePart and rotateablePart
        // gets through here and is refused by LevelRules.CheckPiece.
        if (fields.OptionalObject("moveablePart", _moveableFields) is { } moveable)
        {
            node.Moveable = new LevelMoveable(
                moveable.Bool("up", false),
                moveable.Bool("down", false),
                moveable.Bool("left", false),
                moveable.Bool("right", false),
                moveable.Number("autoClosestDistance", 1f, 0.05f, 4f));
        }

        if (fields.OptionalObject("rotateablePart", _rotateableFields) is { } rotateable)
        {
            node.Rotateable = new LevelRotateable(rotateable.Number("autoCloseAngle", 12f, 0.5f, 90f));
        }

        if (fields.OptionalObject("spawnPoint", _spawnFields) is { } spawn)
        {
            // These fields have no fallback, so a spawnPoint must give them all. A count of 0 is
            // accepted.
            node.Spawn = new LevelSpawn(
                spawn.Integer("count", 0, LevelRules.MaxStickmenPerLift),
                spawn.PaletteColor("color"),
                spawn.String("point"),
                spawn.Choice("liftAnimation", LevelLiftClip.Kinds));
        }

        // Presence is the whole setting. The empty list of known names means just {} is accepted;
        // true, or an object with any field, is refused.
        node.DeathWall = fields.OptionalObject("deathWall", []) is not null;
    }
}
