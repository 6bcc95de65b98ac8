using System.Globalization;
using System.Text;

namespace Snapline.Game.Levels.Generation;

/// <summary>
/// Makes the level file of a number past the authored levels: a fenced platform with its gaps, the pieces
/// that close them, lifts beside the gaps, a countdown and a par. Everything is whole numbers (lengths in
/// quarter units, times in tenths of a second) written without the culture's help, so a number gives the
/// same bytes on every machine. Difficulty rises with the number and levels off (<see cref="Difficulty"/>).
/// </summary>
public static class LevelGenerator
{
    /// <summary>The level the generator's difficulty counts from: the last authored one.</summary>
    public const int LastAuthored = 24;

    /// <summary>Levels past <see cref="LastAuthored"/> at which the difficulty is half way to its top.</summary>
    public const int HalfWay = 40;

    private const int Gap = 8; // a piece is 2 units long
    private const int Margin = 3; // border left between gaps and at the corners
    private const int LiftInset = 8; // lifts stand 2 units in from their gap: near enough to threaten it, far enough not to throw over the fence
    private const int LiftSpacing = 11;
    private const int ShiftZ = 4; // the platform sits 1 unit towards the camera, clear of the HUD

    private static readonly string[] _floors = ["grass", "sand", "stone", "snow", "grass", "mint"];
    private static readonly string[] _borders = ["border", "wood", "stone", "brick", "gold", "white"];
    private static readonly string[] _pieceColours = ["piece", "cyan", "orange", "pink", "lilac"];
    private static readonly string[] _crowds = ["red", "blue", "yellow", "green", "purple"];
    private static readonly string[] _firstWords = ["Windy", "Quiet", "Sunny", "Misty", "Far", "Round", "Old", "Bright", "Hidden", "Lucky"];
    private static readonly string[] _lastWords = ["cove", "isle", "yard", "field", "bay", "keep", "garden", "shore", "plaza", "hollow"];

    /// <summary>
    /// The difficulty of <paramref name="level"/> in thousandths: 0 at the first generated level, half way
    /// <see cref="HalfWay"/> levels on, creeping towards 1000 and never reaching it.
    /// </summary>
    public static int Difficulty(int level)
    {
        var n = Math.Max(0L, (long)level - LastAuthored - 1);
        return (int)(1000L * n / (n + HalfWay));
    }

    /// <summary>The text of the level file for <paramref name="level"/>; <paramref name="candidate"/> 0 first, the next one if that is refused.</summary>
    public static string Json(int level, int candidate)
    {
        var random = new LevelRandom(LevelRandom.SeedOf(level, candidate));
        var d = Difficulty(level);
        var hx = random.Range(15, 17) + (d * 2 / 1000);
        var hz = random.Range(17, 20) + (d * 4 / 1000);
        var pieces = 6 + (d * 6 / 1000) + random.Range(0, 1);
        var turnShare = 200 + (d * 300 / 1000);

        // Sides: 0 far (−z), 1 near (+z), 2 left (−x), 3 right (+x); each holds what fits.
        var lengths = new[] { 2 * hx, 2 * hx, 2 * hz, 2 * hz };
        var gaps = new int[4];
        var side = random.Range(0, 3);
        for (var placed = 0; placed < pieces;)
        {
            if (gaps[side] < Capacity(lengths[side]) && random.Chance(700))
            {
                gaps[side]++;
                placed++;
            }

            side = (side + 1) % 4;
            if (gaps.Select((g, i) => Capacity(lengths[i]) - g).Sum() == 0)
            {
                pieces = placed;
            }
        }

        var floor = random.Pick(_floors);
        var water = floor == "stone" && random.Chance(500) ? "lava" : "water";
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"title\": \"").Append(random.Pick(_firstWords)).Append(' ').Append(random.Pick(_lastWords)).Append("\",\n");
        var defaultsAt = text.Length;
        text.Append("  \"defaults\": {\"borderMaterial\": \"").Append(random.Pick(_borders)).Append("\", \"pieceMaterial\": \"").Append(random.Pick(_pieceColours)).Append("\"},\n");
        text.Append("  \"celebration\": {\"confetti\": true, \"rise\": [\"FlagWest/Cloth\", \"FlagEast/Cloth\"]},\n");
        text.Append("  \"objects\": [\n");
        Line(text, $"{{\"kind\": \"deathWall\", \"name\": \"Water\", \"position\": [0, -1.7, 0], \"size\": [120, 1, 120], \"material\": \"{water}\"}}");
        Line(text, $"{{\"kind\": \"block\", \"name\": \"Floor\", \"position\": [0, -0.35, {Q(ShiftZ)}], \"size\": [{Q((2 * hx) + 3)}, 0.7, {Q((2 * hz) + 3)}], \"material\": \"{floor}\"}}");

        var gapMiddles = new List<(int X, int Z, int InX, int InZ)>();
        var slides = 0;
        var turns = 0;
        for (var s = 0; s < 4; s++)
        {
            // Far and near run along x at z = ∓hz; left and right along z at x = ∓hx.
            var along = s < 2;
            var fixedAt = s switch { 0 => -hz + ShiftZ, 1 => hz + ShiftZ, 2 => -hx, _ => hx };
            var start = along ? -hx : -hz + ShiftZ;
            var move = s switch { 0 => "down", 1 => "up", 2 => "left", _ => "right" };
            var (inX, inZ) = s switch { 0 => (0, 1), 1 => (0, -1), 2 => (1, 0), _ => (-1, 0) };
            var segments = Segments(random, lengths[s], gaps[s]);
            var cursor = start;
            for (var i = 0; i <= gaps[s]; i++)
            {
                if (segments[i] > 0)
                {
                    Line(text, $"{{\"kind\": \"border\", \"from\": {Point(along, cursor, fixedAt)}, \"to\": {Point(along, cursor + segments[i], fixedAt)}}}");
                }

                cursor += segments[i];
                if (i == gaps[s])
                {
                    break;
                }

                var turn = random.Chance(turnShare);
                var (from, to) = random.Chance(500) ? (cursor, cursor + Gap) : (cursor + Gap, cursor);
                var name = (turn ? "Gate" : "Slider") + (slides + turns + 1).ToString(CultureInfo.InvariantCulture);
                Line(text, turn
                    ? $"{{\"kind\": \"piece\", \"name\": \"{name}\", \"from\": {Point(along, from, fixedAt)}, \"to\": {Point(along, to, fixedAt)}, \"turn\": true}}"
                    : $"{{\"kind\": \"piece\", \"name\": \"{name}\", \"from\": {Point(along, from, fixedAt)}, \"to\": {Point(along, to, fixedAt)}, \"move\": \"{move}\"}}");
                if (turn)
                {
                    turns++;
                }
                else
                {
                    slides++;
                }

                var middle = cursor + (Gap / 2);
                gapMiddles.Add(along ? (middle, fixedAt, inX, inZ) : (fixedAt, middle, inX, inZ));
                cursor += Gap;
            }
        }

        // Lifts beside gaps taken in a shuffled order, never crowding each other.
        var lifts = new List<(int X, int Z)>();
        var wanted = Math.Min(2 + (gapMiddles.Count / 4), 5);
        var order = Enumerable.Range(0, gapMiddles.Count).ToList();
        for (var i = order.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i);
            (order[i], order[j]) = (order[j], order[i]);
        }

        foreach (var index in order)
        {
            var (x, z, inX, inZ) = gapMiddles[index];
            var at = (X: x + (inX * LiftInset), Z: z + (inZ * LiftInset));
            if (lifts.Count < wanted && lifts.All(l => ((l.X - at.X) * (l.X - at.X)) + ((l.Z - at.Z) * (l.Z - at.Z)) >= LiftSpacing * LiftSpacing))
            {
                lifts.Add(at);
            }
        }

        var first = random.Range(0, _crowds.Length - 1);
        for (var i = 0; i < lifts.Count; i++)
        {
            var count = Math.Min(20 + (d * 20 / 1000) + random.Range(0, 6), 42);
            var animation = random.Chance(300) ? ", \"animation\": \"flash\"" : "";
            Line(text, $"{{\"kind\": \"lift\", \"position\": [{Q(lifts[i].X)}, 0, {Q(lifts[i].Z)}], \"count\": {count.ToString(CultureInfo.InvariantCulture)}, \"color\": \"{_crowds[(first + i) % _crowds.Length]}\"{animation}}}");
        }

        Line(text, $"{{\"kind\": \"flag\", \"name\": \"FlagWest\", \"position\": [{Q(-hx)}, 1, {Q(-hz + ShiftZ)}], \"material\": \"{_crowds[first]}\"}}");
        Line(text, $"{{\"kind\": \"flag\", \"name\": \"FlagEast\", \"position\": [{Q(hx)}, 1, {Q(-hz + ShiftZ)}], \"material\": \"{_crowds[(first + 1) % _crowds.Length]}\"}}");
        text.Append("    {\"kind\": \"cloud\", \"position\": [").Append(Q(random.Range(-20, 20))).Append(", 5, -13.5], \"scale\": 2.4}\n");
        text.Append("  ]\n}\n");

        // Tenths of a second: a countdown that tightens per piece as the levels go on, a par under it.
        var perPiece = 50 - (d * 12 / 1000);
        var countdown = 30 + ((slides + turns) * perPiece);
        var par = (15 + (25 * slides) + (30 * turns)) * (1000 - (d / 5)) / 1000;
        text.Insert(defaultsAt, $"  \"par\": {Tenths(par)},\n  \"countdown\": {Tenths(countdown)},\n");
        return text.ToString();
    }

    // How many gaps fit on a side of this length.
    private static int Capacity(int length) => (length - Margin) / (Gap + Margin);

    // Border lengths before, between and after the gaps: each at least the margin, the rest shared at random.
    private static int[] Segments(LevelRandom random, int length, int gaps)
    {
        var segments = new int[gaps + 1];
        Array.Fill(segments, Margin);
        var extra = length - (gaps * Gap) - ((gaps + 1) * Margin);
        for (var i = 0; i < extra; i++)
        {
            segments[random.Range(0, gaps)]++;
        }

        return segments;
    }

    private static void Line(StringBuilder text, string json) => text.Append("    ").Append(json).Append(",\n");

    private static string Point(bool alongX, int along, int fixedAt) => alongX ? $"[{Q(along)}, {Q(fixedAt)}]" : $"[{Q(fixedAt)}, {Q(along)}]";

    /// <summary>A length in quarter units as its exact decimal ("-1.25").</summary>
    internal static string Q(int quarters)
    {
        var sign = quarters < 0 ? "-" : "";
        var whole = Math.Abs(quarters) / 4;
        var fraction = (Math.Abs(quarters) % 4) switch { 1 => ".25", 2 => ".5", 3 => ".75", _ => "" };
        return sign + whole.ToString(CultureInfo.InvariantCulture) + fraction;
    }

    /// <summary>A time in tenths of a second as its exact decimal ("12.5").</summary>
    internal static string Tenths(int tenths)
        => (tenths / 10).ToString(CultureInfo.InvariantCulture) + (tenths % 10 == 0 ? "" : "." + (tenths % 10).ToString(CultureInfo.InvariantCulture));
}
