/*
 * Draws a card describing the first entry of the shelf's errors, and nothing when there is no
 * shelf or no error. Draw runs Layout when the error or the card width has changed, and Layout
 * uses Wrap to split the text into the measured lines kept in _lines. Painting then only walks
 * that list, so the card's height follows from the number of lines.
 */
using System.Numerics;
using Raylib_cs;
using Snapline.Desktop.Window;
using Snapline.Game.Levels;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// Shows the first player level file that fails to load, over the level still in play: the file, the
/// JSON path and what was expected, until the file is fixed. Lines are wrapped to the card; the text
/// is laid out again only when the error changes.
/// </summary>
public sealed class LevelErrorRenderer(TextRenderer text)
{
    private static readonly Color _card = new(42, 18, 22, 228);
    private static readonly Color _edge = new(236, 92, 84, 255);
    private static readonly Color _title = new(255, 214, 208, 255);
    private static readonly Color _ink = new(255, 246, 244, 255);
    private static readonly Color _dim = new(222, 176, 170, 255);

    private readonly List<(string Text, Color Color, float Size)> _lines = [];
    private LevelFileError? _laidOut;
    private float _laidOutWidth;

    public void Draw(LevelShelf? shelf, PlayArea area)
    {
        if (shelf is not { Errors: { Count: > 0 } errors })
        {
            return;
        }

        var unit = area.Unit;
        var pad = 36f * unit;
        var width = area.Width - (2 * pad);
        // The error is compared by reference, so a new error object triggers a layout even if its
        // text is the same. Padding comes off twice: with a unit of 1 and an area 1080 wide, the
        // card is 1008 and its text 936.
        if (!ReferenceEquals(_laidOut, errors[0]) || _laidOutWidth != width)
        {
            Layout(errors[0], errors.Count, width - (2 * pad), unit);
            _laidOut = errors[0];
            _laidOutWidth = width;
        }

        var lineHeight = 44f * unit;
        var height = (pad * 2) + (_lines.Count * lineHeight);
        var card = new Rectangle(area.X + pad, area.Y + (400 * unit), width, height);
        Raylib.DrawRectangleRounded(card, 0.08f, 12, _card);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.08f, 12, MathF.Max(2f, 4f * unit), _edge);
        var y = card.Y + pad + (lineHeight * 0.5f);
        foreach (var (line, color, size) in _lines)
        {
            text.Draw(line, new Vector2(card.X + pad, y), size * unit, color, TextAnchor.Left);
            y += lineHeight;
        }
    }

    private void Layout(LevelFileError error, int count, float width, float unit)
    {
        _lines.Clear();
        var more = count > 1 ? $" (and {count - 1} more)" : "";
        _lines.Add(($"Level file not loaded{more}", _title, 40f));
        Wrap($"File: {error.Error.FileName}", _ink, 34f, width, unit);
        Wrap($"In: {Path.GetDirectoryName(error.Path)}", _dim, 28f, width, unit);
        Wrap($"At: {error.Error.JsonPath}", _ink, 34f, width, unit);
        // Drops a leading "expected " (9 characters, any case), so "expected a number" does not
        // read "Expected: expected a number".
        var expected = error.Error.Expected.StartsWith("expected ", StringComparison.OrdinalIgnoreCase) ? error.Error.Expected[9..] : error.Error.Expected;
        Wrap($"Expected: {expected}", _ink, 34f, width, unit);
        _lines.Add(("The last good version stays in play until the file is fixed.", _dim, 28f));
    }

    /// <summary>
    /// Cuts the line greedily into pieces that fit the width. At least one character is taken each
    /// time, even if it is too wide, so the loop ends; an empty line adds nothing.
    /// </summary>
    private void Wrap(string line, Color color, float size, float width, float unit)
    {
        var start = 0;
        while (start < line.Length)
        {
            var end = line.Length;
            while (end > start + 1 && text.Measure(line[start..end], size * unit).X > width)
            {
                // The search starts at end - 2 because a separator at end - 1 would give the same
                // end again. In "File: a/b.json" it finds the dot at 9, leaving "File: a/b.", then
                // the slash at 7. With no separator after the start, one character is dropped.
                var space = line.LastIndexOfAny([' ', '/', '.'], end - 2, end - start - 1);
                end = space > start ? space + 1 : end - 1;
            }

            _lines.Add((line[start..end].TrimEnd(), color, size));
            start = end;
        }
    }
}
