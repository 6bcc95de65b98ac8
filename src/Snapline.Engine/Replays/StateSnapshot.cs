using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Replays;

/// <summary>
/// What the scene's state hash folds in, in its order: the scene's name, the game clock, and each object's
/// active flag, local position, rotation and scale, depth first. <see cref="StateHash.Of(Platform)"/> hashes one
/// taken at once; a copy kept can be hashed later or on another thread while the scene moves on. Its buffer
/// grows to the largest scene seen and is then kept: taking one allocates nothing.
/// </summary>
public sealed class StateSnapshot
{
    // Per object: its active flag, position (3), rotation (4), scale (3).
    private const int WordsPerObject = 11;

    private uint[] _words = new uint[1024];
    private int _count;
    private string _sceneName = "";

    /// <summary>Objects in the copy.</summary>
    public int Objects => (_count - 2) / WordsPerObject;

    /// <summary>Copies the active scene of <paramref name="platform"/> and its game clock.</summary>
    public void Take(Platform platform)
    {
        var scene = platform.Scenes.Active;
        _sceneName = scene.Name;
        _count = 0;
        var time = BitConverter.DoubleToUInt64Bits(platform.Clock.Time);
        Room(2);
        _words[_count++] = unchecked((uint)time);
        _words[_count++] = (uint)(time >> 32);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Copy(roots[i].Transform);
        }
    }

    /// <summary>The hash of the scene as it was taken.</summary>
    public ulong Hash()
    {
        var hash = StateHash.Add(StateHash.Offset, _sceneName);
        var words = _words.AsSpan(0, _count);
        for (var i = 0; i < words.Length; i++)
        {
            hash = StateHash.Add(hash, words[i]);
        }

        return hash;
    }

    private void Copy(Transform transform)
    {
        var sceneObject = transform.SceneObject;
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        Room(WordsPerObject);
        var words = _words.AsSpan(_count, WordsPerObject);
        var position = transform.LocalPosition;
        var rotation = transform.LocalRotation;
        var scale = transform.LocalScale;
        words[0] = sceneObject.Active ? 1u : 0u;
        Put(words[1..], position);
        Put(words[4..], new Vector3(rotation.X, rotation.Y, rotation.Z));
        words[7] = BitConverter.SingleToUInt32Bits(rotation.W);
        Put(words[8..], scale);
        _count += WordsPerObject;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Copy(children[i]);
        }
    }

    private static void Put(Span<uint> words, Vector3 v)
    {
        words[0] = BitConverter.SingleToUInt32Bits(v.X);
        words[1] = BitConverter.SingleToUInt32Bits(v.Y);
        words[2] = BitConverter.SingleToUInt32Bits(v.Z);
    }

    private void Room(int words)
    {
        if (_count + words > _words.Length)
        {
            Array.Resize(ref _words, Math.Max(_words.Length * 2, _count + words));
        }
    }
}
