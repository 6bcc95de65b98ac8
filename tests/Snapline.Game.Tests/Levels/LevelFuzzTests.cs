/*
 * Feeds 300 randomly damaged copies of shipped level files to the checker and plays the ones it
 * accepts. Mutate damages the text, the parsed JSON tree or the bytes, and returns the result with
 * a label for failure messages. The loop writes that result over the same 1.json in a temporary
 * folder, runs LevelChecker on the folder, and on exit code 0 loads the file and hands it to Play.
 * Checked wraps both steps and turns a stray exception into a failure that names the input. One
 * seeded Random drives the choices, so adding or reordering its calls changes the inputs that
 * follow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Snapline.Engine.Hosting;
using Snapline.Game.Bots;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Levels.Format;
using Snapline.Game.Progress;

namespace Snapline.Game.Tests.Levels;

/// <summary>
/// What the checker passes plays: damaged copies of the shipped levels are either refused with a
/// <see cref="LevelFormatException"/> or played for a few hundred frames without an exception.
/// </summary>
public sealed class LevelFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private const int Seed = 20_261_222;
    private const int Inputs = 300;
    private const int PlayedFrames = 200;

    private static readonly string[] _wrongValues = ["\"x\"", "true", "null", "{}", "[]", "[1, 2]", "-1", "0", "1e30", "3.4e38", "-3.4e38", "1e-30", "1e400", "999999", "\"@lone@\""];

    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_damaged_level_is_refused_with_its_file_and_path_or_plays()
    {
        var random = new Random(Seed);
        // The first twelve levels: the share of played and refused inputs below was set on their mix of fields.
        var shipped = Directory.GetFiles(LevelLoader.DefaultFolder, "*.json").Order(StringComparer.Ordinal)
            .Where(p => int.Parse(Path.GetFileNameWithoutExtension(p), CultureInfo.InvariantCulture) <= 12).Select(File.ReadAllText).ToArray();
        var played = 0;
        var refused = 0;
        var slowest = TimeSpan.Zero;
        for (var i = 0; i < Inputs; i++)
        {
            var (how, text) = Mutate(random, shipped[random.Next(shipped.Length)]);
            var path = Path.Combine(_folder, "1.json");
            File.WriteAllBytes(path, text);
            var said = new StringWriter();
            var code = Checked(() => LevelChecker.Run(said, _folder), i, how);
            // A nonzero code counts as a refusal, but the report must still begin with the file
            // name and a JSON path, so a refusal that does not say where the fault lies fails the
            // test.
            if (code != 0)
            {
                Assert.Matches(@"^1\.json: \$", said.ToString());
                refused++;
                continue;
            }

            var started = Stopwatch.GetTimestamp();
            // The checker has passed this file, so a LevelFormatException here is a disagreement
            // between checker and loader. Checked lets it through unwrapped and it fails the test
            // as it is.
            Checked(() => Play(LevelLoader.Load(path)), i, how);
            slowest = TimeSpan.FromTicks(Math.Max(slowest.Ticks, Stopwatch.GetElapsedTime(started).Ticks));
            played++;
        }

        output.WriteLine($"{played} played, {refused} refused, slowest {slowest.TotalMilliseconds:F0} ms");

        // Both sides must be reached, or the mutations say nothing about one of them.
        Assert.True(played > Inputs / 10 && refused > Inputs / 3, $"{played} played, {refused} refused, slowest {slowest.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// Runs one step and rethrows an unexpected exception with the input's index and damage label,
    /// which is what is needed to find the case again under the same seed.
    /// </summary>
    private static T Checked<T>(Func<T> run, int input, string how)
    {
        try
        {
            return run();
        }
        catch (Exception e) when (e is not LevelFormatException)
        {
            throw new Xunit.Sdk.XunitException($"input {input} ({how}) escaped as {e.GetType().Name}: {e}");
        }
    }

    /// <summary>
    /// Builds a game whose one level is the given file, lets the autoplay player act for 200
    /// frames, then starts the spawning and steps 100 more. The returned 0 carries no meaning; it
    /// lets the method fit the Func that Checked takes.
    /// </summary>
    private static int Play(LevelFile level)
    {
        var host = new HeadlessHost(seed: 1);
        var stickman = StickmanTemplate.Create();
        host.Platform.Scenes.Register(GameScene.Name, GameScene.Build);
        host.Platform.Templates.Register(stickman);
        host.Platform.Templates.Register(new LevelTemplate(level, stickman));
        host.Prefs.Set(PrefKeys.Level, 1);
        host.Prefs.Set(PrefKeys.LevelsCount, 1);
        host.Platform.Scenes.LoadNow(GameScene.Name);
        var player = new AutoPlayer();
        for (var frame = 0; frame < PlayedFrames; frame++)
        {
            player.Step(host);
        }

        // The launch button's start, if the player placed nothing: the run and the verdict play too.
        GameManager.Instance!.StartSpawnProccess(false);
        host.Step(PlayedFrames / 2);
        host.Platform.Shutdown();
        return 0;
    }

    /// <summary>
    /// Turns the mutated text into bytes and, one time in eight, splices in a sequence that a .NET
    /// string could not carry through the encoder. The label then names the splice alone, though
    /// the text mutation is still there. A text truncated to nothing also works: Next(0) gives 0
    /// and the file holds just the three bytes.
    /// </summary>
    private static (string How, byte[] Bytes) Mutate(Random random, string text)
    {
        var (how, mutated) = MutateText(random, text);
        var bytes = Encoding.UTF8.GetBytes(mutated);
        if (random.Next(8) == 0)
        {
            // A lone surrogate as a file can hold it: the three bytes UTF-8 forbids.
            var at = random.Next(bytes.Length);
            return ("lone surrogate in the bytes", [.. bytes[..at], 0xED, 0xA0, 0x80, .. bytes[at..]]);
        }

        return (how, bytes);
    }

    private static (string How, string Text) MutateText(Random random, string text)
    {
        // Of seven draws, 0 truncates and 2 overwrites one to three characters with printable
        // ASCII. The other five fall out of the switch to the tree mutations, so most inputs stay
        // well-formed JSON and get past the parser.
        switch (random.Next(7))
        {
            case 0:
                return ("truncated", text[..random.Next(text.Length)]);
            case 2:
                var flips = new StringBuilder(text);
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    flips[random.Next(flips.Length)] = (char)random.Next(32, 127);
                }

                return ("characters changed", flips.ToString());
        }

        // Comments and trailing commas have to be allowed here, because the default options throw
        // on them. Neither survives into the mutated text.
        var root = JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var how = MutateTree(random, root);
        // The tree cannot hold a lone surrogate; its escape goes in as text.
        return (how, root.ToJsonString().Replace("@lone@", "\\ud800", StringComparison.Ordinal));
    }

    private static string MutateTree(Random random, JsonNode root)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Index 0 is the root, which Collect adds first. It is skipped because it has no parent to
        // remove it from or replace it in.
        var target = nodes[random.Next(1, nodes.Count)];
        switch (random.Next(5))
        {
            case 0:
                // The path is read before the removal, since a detached node no longer knows where
                // it was.
                var removed = target.GetPath();
                Remove(target);
                return $"removed {removed}";
            case 1:
                var value = _wrongValues[random.Next(_wrongValues.Length)];
                var at = target.GetPath();
                Replace(target, JsonNode.Parse(value.Replace("1e400", "1e38", StringComparison.Ordinal)));
                return $"{at} := {value}";
            case 2:
                var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
                var number = numbers[random.Next(numbers.Count)];
                var huge = new[] { 1e30, 3.4e38, -1e30, 1e6, 12345.0, -0.0, 1e-30 }[random.Next(7)];
                var path = number.GetPath();
                Replace(number, JsonValue.Create(huge));
                return $"{path} := {huge.ToString(CultureInfo.InvariantCulture)}";
            case 3:
                JsonNode deep = new JsonObject { ["kind"] = "tree" };
                // Each round wraps the node in an object and a children array, two JSON levels.
                // With 10 to 79 rounds the innermost tree ends up 20 to 158 levels down.
                for (var depth = random.Next(10, 80); depth > 0; depth--)
                {
                    deep = new JsonObject { ["name"] = "N", ["children"] = new JsonArray(deep) };
                }

                root["objects"]!.AsArray().Add(deep);
                return "deep nesting";
            default:
                var objects = root["objects"]!.AsArray();
                var copies = new[] { 50, 500, 3000 }[random.Next(3)];
                var source = objects[random.Next(objects.Count)]!;
                for (var n = 0; n < copies; n++)
                {
                    // A JsonNode can have one parent, so adding the attached source again would
                    // throw; a clone has none.
                    objects.Add(source.DeepClone());
                }

                return $"{copies} more of {source.GetPath()}";
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        var children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a,
            _ => [],
        };
        // A JSON null is a plain null reference in this tree. OfType drops it, so null values are
        // not picked as targets.
        foreach (var child in children.OfType<JsonNode>())
        {
            Collect(child, into);
        }
    }

    private static void Remove(JsonNode node)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o.Remove(node.GetPropertyName());
                break;
            case JsonArray a:
                a.RemoveAt(node.GetElementIndex());
                break;
        }
    }

    /// <summary>
    /// Puts a value in the node's place under its parent, by property name or by index. A null
    /// argument writes a JSON null and keeps the property or element.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = with;
                break;
        }
    }
}
