/*
 * Checks how LevelLoader and LevelChecker accept and refuse level files, from single texts up to
 * whole folders. Most cases start from the valid text Good and change one spot, either by
 * replacing a piece of it or by adding objects through Insert, so that the expected error has one
 * cause. The texts go to LevelLoader.Parse under the name 5.json, without touching the disk. Tests
 * about file names, file kinds and folders write into a temporary folder of their own and delete
 * it in a finally block. Errors are compared by file name, JSON path and a fragment of the
 * message.
 */
using Snapline.Game.Levels;
using Snapline.Game.Levels.Format;

namespace Snapline.Game.Tests.Levels;

public sealed class LevelLoaderTests
{
    // The smallest playable level: one sliding piece, one lift, water below. Each bad case edits one spot.
    private const string Good = """
        {
          "title": "Test",
          "celebration": { "rise": ["Flag/Cloth"] },
          "objects": [
            { "kind": "piece", "from": [-1, 2], "to": [1, 2], "move": "up" },
            { "kind": "lift", "position": [0, 0, 0], "count": 5, "color": "red" },
            { "kind": "deathWall", "position": [0, -2, 0], "size": [40, 1, 40], "material": "water" },
            { "kind": "flag", "name": "Flag", "position": [2, 0, 2] }
          ]
        }
        """;

    /// <summary>
    /// A piece written out in full, without the piece kind. Cases remove one of its parts at a
    /// time: the tag, the kinematic body, the pressTarget sphere or the first child.
    /// </summary>
    private const string PlainPiece = """
        { "name": "Gate", "tag": "Door", "body": "kinematic",
          "colliders": [ { "type": "box", "size": [2, 1, 0.3] }, { "type": "sphere", "radius": 1.2, "pressTarget": true } ],
          "behaviours": { "moveablePart": { "left": true } },
          "children": [ { "name": "Marker", "mesh": { "shape": "Cone", "material": "marker" } } ] }
        """;

    /// <summary>
    /// A lift written out in full. The behaviour's point names a child of the lift, so the cases
    /// below break that link by renaming the reference or by giving two children the same name.
    /// </summary>
    private const string PlainLift = """
        { "name": "Lift", "tag": "SpawnPoint", "body": "kinematic", "colliders": [ { "type": "box" } ],
          "behaviours": { "spawnPoint": { "count": 3, "color": "blue", "point": "Point", "liftAnimation": "pulse" } },
          "children": [ { "name": "Point", "position": [0, 1, 0] } ] }
        """;

    /// <summary>
    /// A row holds a label, the level text, the exact JSON path and a fragment of the message. A
    /// replacement that finds nothing returns Good unchanged, which loads, so a stale row fails.
    /// Some limits apply to computed values: a position of 3 under scales 100 and 5 lies at 1500,
    /// past 1000 units, and a box of 20 under scale 100 measures 2000. The counts include Good's
    /// own objects, so 40 added pieces make 41 and 1000 bushes make 1004 objects.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "not JSON", Good.Replace("\"objects\": [", "\"objects\": [ }", StringComparison.Ordinal), "$", "well-formed JSON; line 4" },
        { "misspelt field", Good.Replace("\"position\": [0, 0, 0]", "\"postion\": [0, 0, 0]", StringComparison.Ordinal), "$.objects[1].postion", "unknown field \"postion\"" },
        { "field given twice", Good.Replace("\"count\": 5", "\"count\": 5, \"count\": 6", StringComparison.Ordinal), "$.objects[1].count", "given twice" },
        { "unknown kind", Good.Replace("\"kind\": \"flag\"", "\"kind\": \"flagpole\"", StringComparison.Ordinal), "$.objects[3].kind", "expected one of object, block" },
        { "unknown mesh shape", Insert("""{ "mesh": { "shape": "Cubee", "material": "stone" } }"""), "$.objects[4].mesh.shape", "expected one of Cube, Sphere" },
        { "unknown palette colour", Good.Replace("\"color\": \"red\"", "\"color\": \"magenta\"", StringComparison.Ordinal), "$.objects[1].color", "expected a palette colour" },
        { "negative stickman count", Good.Replace("\"count\": 5", "\"count\": -3", StringComparison.Ordinal), "$.objects[1].count", "from 0 to 60, found -3" },
        { "fractional count", Good.Replace("\"count\": 5", "\"count\": 2.5", StringComparison.Ordinal), "$.objects[1].count", "a whole number" },
        { "point given as text", Good.Replace("\"from\": [-1, 2]", "\"from\": \"left\"", StringComparison.Ordinal), "$.objects[0].from", "2 numbers [x, z]" },
        { "piece that neither slides nor turns", Good.Replace(", \"move\": \"up\"", "", StringComparison.Ordinal), "$.objects[0].move", "either slides" },
        { "unknown slide direction", Good.Replace("\"move\": \"up\"", "\"move\": \"north\"", StringComparison.Ordinal), "$.objects[0].move", "expected one of up, down, left, right" },
        { "piece without a first child", Insert(PlainPiece.Replace("\"children\": [ { \"name\": \"Marker\", \"mesh\": { \"shape\": \"Cone\", \"material\": \"marker\" } } ]", "\"children\": []", StringComparison.Ordinal)), "$.objects[4].children", "first child" },
        { "piece without its sphere collider", Insert(PlainPiece.Replace(", { \"type\": \"sphere\", \"radius\": 1.2, \"pressTarget\": true }", "", StringComparison.Ordinal)), "$.objects[4].colliders", "sphere collider with \"pressTarget\": true" },
        { "piece with a static body", Insert(PlainPiece.Replace("\"body\": \"kinematic\"", "\"body\": \"static\"", StringComparison.Ordinal)), "$.objects[4].body", "must be \"kinematic\"" },
        { "piece not tagged Door", Insert(PlainPiece.Replace("\"tag\": \"Door\", ", "", StringComparison.Ordinal)), "$.objects[4].tag", "tagged \"Door\"" },
        { "Door without a piece behaviour", Insert("""{ "tag": "Door", "children": [ { "name": "Marker" } ] }"""), "$.objects[4].behaviours", "needs moveablePart or rotateablePart" },
        { "lift without its point", Insert(PlainLift.Replace("\"point\": \"Point\"", "\"point\": \"Top\"", StringComparison.Ordinal)), "$.objects[4].behaviours.spawnPoint.point", "expected a child \"Top\"" },
        { "lift with two points", Insert(PlainLift.Replace("{ \"name\": \"Point\", \"position\": [0, 1, 0] }", "{ \"name\": \"Point\" }, { \"name\": \"Point\" }", StringComparison.Ordinal)), "$.objects[4].behaviours.spawnPoint.point", "two children of the lift are named \"Point\"" },
        { "lift without its animation", Insert(PlainLift.Replace(", \"liftAnimation\": \"pulse\"", "", StringComparison.Ordinal)), "$.objects[4].behaviours.spawnPoint.liftAnimation", "is required" },
        { "SpawnPoint tag without a lift", Insert("""{ "tag": "SpawnPoint" }"""), "$.objects[4].behaviours", "needs the spawnPoint behaviour" },
        { "collider without a body", Insert("""{ "colliders": [ { "type": "box" } ] }"""), "$.objects[4].body", "needs a body" },
        { "level without a lift", Good.Replace("{ \"kind\": \"lift\", \"position\": [0, 0, 0], \"count\": 5, \"color\": \"red\" },", "", StringComparison.Ordinal), "$.objects", "at least one lift" },
        { "celebration of a missing object", Good.Replace("Flag/Cloth", "Flag/Banner", StringComparison.Ordinal), "$.celebration.rise[0]", "there is no \"Flag/Banner\"" },
        { "huge size", Insert("""{ "kind": "block", "position": [0, -1, 0], "size": [1e30, 1, 1] }"""), "$.objects[4].size[0]", "from -10000 to 10000" },
        { "far away through parents' scales", Insert("""{ "scale": 100, "children": [ { "scale": 5, "children": [ { "kind": "block", "position": [3, 0, 0], "size": [1, 1, 1] } ] } ] }"""), "$.objects[4].children[0].children[0].position", "within 1000 units" },
        { "collider too large through its scale", Insert("""{ "scale": 100, "body": "static", "colliders": [ { "type": "box", "size": [20, 1, 1] } ] }"""), "$.objects[4].colliders", "at most 1000 units" },
        { "escaped lone surrogate", Good.Replace("\"title\": \"Test\"", "\"title\": \"\\ud800\"", StringComparison.Ordinal), "$.title", "valid Unicode" },
        { "escaped lone surrogate as the kind", Good.Replace("\"kind\": \"flag\"", "\"kind\": \"\\ud800\"", StringComparison.Ordinal), "$.objects[3].kind", "found a text with a lone surrogate" },
        { "too many pieces", Insert(string.Join(", ", Enumerable.Repeat("""{ "kind": "piece", "from": [-1, 3], "to": [1, 3], "move": "up" }""", 40))), "$.objects", "at most 40 pieces" },
        { "too many objects", Insert(string.Join(", ", Enumerable.Repeat("""{ "kind": "bush", "position": [0, 0, 0] }""", 1000))), "$.objects", "at most 1000 objects" },
        { "celebration through a shared name", Insert("""{ "kind": "flag", "name": "Flag", "position": [-2, 0, 2] }"""), "$.celebration.rise[0]", "named \"Flag\"" },
    };

    // Texts from the file are quoted in the error: a line break or a terminal escape in them must not reach the line raw.
    [Theory]
    [InlineData("unknown field", "\"position\": [0, 0, 0]", "\"po\\nsition\": [0, 0, 0]", "unknown field \"po\\nsition\"")]
    [InlineData("unknown kind", "\"kind\": \"flag\"", "\"kind\": \"fl\\r\\nag\"", "found \"fl\\r\\nag\"")]
    [InlineData("unknown colour", "\"color\": \"red\"", "\"color\": \"\\u001b[31mred\"", "found \"\\u001b[31mred\"")]
    [InlineData("unknown colour with a tab and a bell", "\"color\": \"red\"", "\"color\": \"r\\te\\u0007d\"", "found \"r\\te\\u0007d\"")]
    public void Control_characters_of_the_file_are_escaped_in_the_error_line(string fault, string from, string to, string expected)
    {
        // The replacement texts hold JSON escapes, such as a backslash and an n, which the parser
        // turns into real control characters. The error has to turn them back into escapes when it
        // quotes them.
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("5.json", Good.Replace(from, to, StringComparison.Ordinal)));

        // IsControl covers line breaks, tabs, the bell and the escape character, so the whole
        // message must fit on one line and cannot drive a terminal.
        Assert.False(error.Message.Any(char.IsControl), $"{fault}: {error.Message}");
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Refuses_a_bad_file_naming_the_field_and_what_was_expected(string fault, string json, string path, string expected)
    {
        // The label is used in the failure message alone; the path must match exactly, while the
        // expectation may be any part of the text.
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("5.json", json));

        Assert.True(error.JsonPath == path, $"{fault}: the path was {error.JsonPath}, not {path} ({error.Message})");
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // The message has a fixed form of file name, path and expectation, separated by a colon
        // and a space. The checker's output and the fuzz test's pattern rely on the same start.
        Assert.StartsWith("5.json: " + path + ": ", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("level5.json")]
    [InlineData("05.json")]
    [InlineData("5.txt")]
    public void Refuses_a_file_not_named_by_its_level_number(string fileName)
    {
        // The text is valid, so the name alone causes the refusal. A prefix, a leading zero and
        // another extension are all turned down, which leaves one spelling for each level number.
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(fileName, Good));

        Assert.Equal(fileName, error.FileName);
        Assert.Contains("like 7.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Reads_the_plain_form_as_the_shortcuts_do()
    {
        // Good contributes one piece and a lift of 5, the two inserted objects one more piece and
        // a lift of 3. That gives 2 pieces and the lift counts 5 and 3, in file order. The name is
        // the file name without its extension.
        var level = LevelLoader.Parse("5.json", Insert(PlainPiece + ", " + PlainLift));

        Assert.Equal("5", level.Name);
        Assert.Equal(2, level.MoveablePieces);
        Assert.Equal([5, 3], level.Lifts.Select(l => l.Count));
        Assert.Equal(1, level.DeathWalls);
    }

    [Fact]
    public void A_folder_with_a_gap_in_its_numbers_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("snapline-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "1.json"), Good);
            File.WriteAllText(Path.Combine(folder, "3.json"), Good);

            var error = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFolder(folder));

            // The error names the file that is missing, not 3.json, which is there and valid.
            Assert.Equal("2.json", error.FileName);
            Assert.Contains("without a gap", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a folder")]
    [InlineData("larger than 1 MiB")]
    [InlineData("not UTF-8")]
    [InlineData("a lone surrogate's bytes")]
    public async Task A_level_file_that_is_not_level_text_is_refused_without_hanging(string what)
    {
        var folder = Directory.CreateTempSubdirectory("snapline-levels-").FullName;
        try
        {
            var path = Path.Combine(folder, "5.json");
            // The pipe and the link are made on Linux alone. Elsewhere their guards fail and they
            // fall to the default branch, so those rows repeat the invalid UTF-8 case instead of
            // being skipped.
            switch (what)
            {
                case "a pipe" when OperatingSystem.IsLinux():
                    // Opening a pipe for reading normally blocks until a writer appears, and none
                    // does here. A loader that simply opened the path would hang.
                    System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
                    break;
                case "a link to /dev/zero" when OperatingSystem.IsLinux():
                    // Reading /dev/zero does not reach an end, so reading until the end of the
                    // file would not return.
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                case "a folder":
                    Directory.CreateDirectory(path);
                    break;
                case "larger than 1 MiB":
                    // Trailing spaces are legal JSON, so the text stays valid and its size is the
                    // one reason to refuse it. It passes the limit by the length of Good.
                    File.WriteAllText(path, Good + new string(' ', LevelLoader.MaxFileBytes));
                    break;
                case "a lone surrogate's bytes":
                    File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes(Good[..40]), 0xED, 0xA0, 0x80, .. System.Text.Encoding.UTF8.GetBytes(Good[40..])]);
                    break;
                default:
                    // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is an opening bracket and not
                    // a continuation byte, so the text cannot be decoded.
                    File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes(Good[..40]), 0xC3, 0x28, .. System.Text.Encoding.UTF8.GetBytes(Good[40..])]);
                    break;
            }

            // The load runs on another thread and races a 20 second delay, so a blocked loader
            // fails the test with a message instead of stalling the run.
            var loading = Task.Run(() => LevelLoader.Load(path));
            Assert.True(await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(20))) == loading, $"{what}: the loader did not return");
            var error = await Assert.ThrowsAsync<LevelFormatException>(() => loading);
            // These faults concern the file as a whole, so the path is the root and not a field.
            Assert.Equal(("5.json", "$"), (error.FileName, error.JsonPath));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Entries_not_named_by_a_level_number_are_named_in_one_warning_and_left_out()
    {
        var folder = Directory.CreateTempSubdirectory("snapline-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "1.json"), Good);
            // This content is not JSON, so the load succeeds only if the file is left out before
            // it is parsed.
            File.WriteAllText(Path.Combine(folder, "notes.json"), "my notes");
            File.WriteAllText(Path.Combine(folder, "README.md"), "# levels");
            var warnings = new List<string>();

            var levels = LevelLoader.LoadFolder(folder, warnings.Add);

            Assert.Equal(["1"], levels.Select(l => l.Name));
            var warning = Assert.Single(warnings);
            // The names stand in ordinal order, where capitals come before small letters, so
            // README.md precedes notes.json.
            Assert.Contains("README.md, notes.json", warning, StringComparison.Ordinal);
            Assert.Equal(1, LevelLoader.CountFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_checker_prints_the_first_error_and_fails()
    {
        var folder = Directory.CreateTempSubdirectory("snapline-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "1.json"), Good);
            // The first file is good and the second holds the fault, so the checker has to go past
            // level 1 to find it. Its line carries the file name, the path and the value found.
            File.WriteAllText(Path.Combine(folder, "2.json"), Good.Replace("\"count\": 5", "\"count\": -1", StringComparison.Ordinal));
            var output = new StringWriter();

            var code = LevelChecker.Run(output, folder);

            Assert.Equal(1, code);
            Assert.Contains("2.json: $.objects[1].count: expected a whole number from 0 to 60, found -1", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Adds one or more comma-separated objects after the flag, the last entry of Good, so the
    /// first lands at index 4. The flag's position and closing brace are the anchor: were that text
    /// to change, nothing would be inserted and the cases would run on plain Good.
    /// </summary>
    private static string Insert(string objects)
        => Good.Replace("\"position\": [2, 0, 2] }", "\"position\": [2, 0, 2] },\n    " + objects, StringComparison.Ordinal);
}
