using System.Globalization;
using System.Numerics;
using System.Text;
using Snapline.Engine.Input;
using Snapline.Engine.Logging;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Replays;

/// <summary>
/// Writes, after every frame, what <see cref="StateHash"/> folds in as text: a line with the frame, the
/// scene, the game clock and the hash, then one line per object (its path, its place among siblings of the
/// same name, its active flag, position, rotation and scale, to the last bit). A replay only says the frame
/// where two runs part; the traces of both, side by side in <c>diff</c>, say which objects and how.
/// As a run's input source it plays what <paramref name="inner"/> feeds. A disk that refuses the file ends
/// the trace, never the run: one line to <paramref name="log"/>.
/// </summary>
public sealed class StateTrace(IInputSource inner, TextWriter writer, ILogSink log) : IInputSource, IDisposable
{
    private readonly StringBuilder _text = new(1 << 16);
    private readonly List<string> _path = [];
    private bool _stopped;

    /// <inheritdoc />
    public bool IsDone => inner.IsDone;

    /// <summary>A trace of what <paramref name="inner"/> feeds to a new file at <paramref name="path"/>, or null (and one line to <paramref name="log"/>) when the file cannot be made.</summary>
    public static StateTrace? Create(IInputSource inner, string path, ILogSink log)
    {
        try
        {
            return new StateTrace(inner, new StreamWriter(path, append: false, new UTF8Encoding(false)), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"This run is not traced: {e.Message}; the game plays on.");
            return null;
        }
    }

    /// <inheritdoc />
    public FrameInput Next(Platform platform, in FrameInput read) => inner.Next(platform, read);

    /// <inheritdoc />
    public void Ran(Platform platform)
    {
        inner.Ran(platform);
        if (_stopped)
        {
            return;
        }

        try
        {
            Write(platform);
        }
        catch (IOException e)
        {
            _stopped = true;
            log.Write($"This run's trace stops at frame {platform.Clock.FrameCount.ToString(CultureInfo.InvariantCulture)}: {e.Message}; the game plays on.");
        }
    }

    /// <summary>The text of one frame's state, as <see cref="Ran"/> writes it.</summary>
    public static string Of(Platform platform)
    {
        var text = new StringBuilder();
        Append(text, platform, []);
        return text.ToString();
    }

    /// <inheritdoc />
    public void Dispose() => writer.Dispose();

    private void Write(Platform platform)
    {
        _text.Clear();
        Append(_text, platform, _path);

        // Flushed every frame, so a run that crashes leaves its trace up to the last frame it finished.
        writer.Write(_text);
        writer.Flush();
    }

    private static void Append(StringBuilder text, Platform platform, List<string> path)
    {
        var scene = platform.Scenes.Active;
        text.Append(CultureInfo.InvariantCulture, $"frame {platform.Clock.FrameCount} scene {scene.Name} time {platform.Clock.Time:R} hash {StateHash.Of(platform):x16}\n");
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Append(text, path, roots[i].Transform, SameNameBefore(roots, i, r => r));
        }
    }

    private static void Append(StringBuilder text, List<string> path, Transform transform, int sameNameBefore)
    {
        var sceneObject = transform.SceneObject;
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        // Crowds are many objects of one name: the count of those before it tells them apart.
        path.Add(sameNameBefore == 0 ? sceneObject.Name : string.Create(CultureInfo.InvariantCulture, $"{sceneObject.Name}#{sameNameBefore}"));
        foreach (var name in path)
        {
            text.Append('/').Append(name);
        }

        var r = transform.LocalRotation;
        text.Append(CultureInfo.InvariantCulture, $" {(sceneObject.Active ? "on" : "off")} position {V(transform.LocalPosition)} rotation {r.X:R} {r.Y:R} {r.Z:R} {r.W:R} scale {V(transform.LocalScale)}\n");
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Append(text, path, children[i], SameNameBefore(children, i, c => c.SceneObject));
        }

        path.RemoveAt(path.Count - 1);

        static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:R} {v.Y:R} {v.Z:R}");
    }

    private static int SameNameBefore<T>(IReadOnlyList<T> items, int index, Func<T, SceneObject> objectOf)
    {
        var name = objectOf(items[index]).Name;
        var same = 0;
        for (var i = 0; i < index; i++)
        {
            same += objectOf(items[i]) is { IsDestroyed: false } other && other.Name == name ? 1 : 0;
        }

        return same;
    }
}
