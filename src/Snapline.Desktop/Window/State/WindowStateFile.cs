using System.Text;
using System.Text.Json;
using Snapline.Engine.Storage;

namespace Snapline.Desktop.Window.State;

/// <summary>
/// The window's state between runs, kept in <c>window.json</c> in the data folder: its own file, not the
/// game's preference keys, so a replay or a store reset leaves it alone. A file that cannot be read is
/// taken as none (the window opens at its default size); one that cannot be written costs nothing else.
/// </summary>
public static class WindowStateFile
{
    public const string FileName = "window.json";

    private const int MaxBytes = 4096;

    /// <summary>The state last saved in <paramref name="folder"/>, or null when there is none or it is unreadable.</summary>
    public static WindowState? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (DiskFile.KindOf(path) != FileKind.Regular)
            {
                return null;
            }

            using var json = JsonDocument.Parse(DiskFile.ReadAll(path, MaxBytes));
            var root = json.RootElement;
            var bounds = new ScreenRect(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(), root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
            if (bounds.Width <= 0 || bounds.Height <= 0)
            {
                return null;
            }

            return new WindowState(bounds, root.GetProperty("maximized").GetBoolean(), root.GetProperty("fullscreen").GetBoolean());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes <paramref name="state"/> atomically (a temporary file renamed over the old); returns why not, or null.</summary>
    public static string? Save(string folder, WindowState state)
        => DiskFile.Replace(Path.Combine(folder, FileName), stream =>
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", state.Bounds.X);
                writer.WriteNumber("y", state.Bounds.Y);
                writer.WriteNumber("width", state.Bounds.Width);
                writer.WriteNumber("height", state.Bounds.Height);
                writer.WriteBoolean("maximized", state.Maximized);
                writer.WriteBoolean("fullscreen", state.Fullscreen);
                writer.WriteEndObject();
            }

            stream.Write(Encoding.UTF8.GetBytes(Environment.NewLine));
        });
}
