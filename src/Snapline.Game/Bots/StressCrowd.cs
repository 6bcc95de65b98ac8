using System.Numerics;
using Snapline.Engine;
using Snapline.Engine.Rendering;
using Snapline.Game.Content.Art;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Levels.Generation;

namespace Snapline.Game.Bots;

/// <summary>How a stress crowd is laid out before it falls.</summary>
public enum CrowdDrop
{
    /// <summary>
    /// Layers of one 13 × 13 grid, each straight above the last: the columns stand cap on cap for ten
    /// seconds or more before they come down. What replays recorded before <see cref="Staggered"/> dropped.
    /// </summary>
    Columns,

    /// <summary>
    /// The same grid, each layer moved sideways from the one below by a quarter to three quarters of the
    /// spacing (drawn from the run's seed), so no stickman lands on a cap and the pile settles at once.
    /// </summary>
    Staggered,
}

/// <summary>Drops a crowd of extra stickmen on the level once it is loaded, to measure a full scene.</summary>
public sealed class StressCrowd(int count, CrowdDrop drop = CrowdDrop.Staggered)
{
    private const int PerRow = 13;
    private const float Spacing = 0.55f;
    private const float LayerHeight = 1.3f;
    private const float LowestLayer = 0.75f;

    private static readonly string[] _colors = ["red", "blue", "green", "yellow", "purple", "orange", "pink", "cyan"];
    private bool _dropped;

    /// <summary>Drops the crowd the first time the level scene is active.</summary>
    public void DropWhenReady(Platform platform)
    {
        var scene = platform.Scenes.Active;
        if (_dropped || scene.Name != GameScene.Name || scene.FindRoot("Level") is not { } level)
        {
            return;
        }

        _dropped = true;
        var template = platform.Templates.Load(StickmanTemplate.Name);
        var materials = _colors.Select(Palette.Create).ToArray();
        for (var i = 0; i < count; i++)
        {
            var stickman = scene.Copy(template, level.Transform);
            stickman.Transform.Position = Place(i, drop, platform.Random.Seed);
            if (stickman.Find<SkinnedMeshRenderer>() is { } figure)
            {
                figure.Material = materials[i % materials.Length];
            }
        }

        platform.Log.Write($"Dropped {count} stickmen for the crowd test.");
    }

    /// <summary>Where the <paramref name="index"/>th stickman starts, in the level's frame.</summary>
    public static Vector3 Place(int index, CrowdDrop drop, int seed)
    {
        var layer = index / (PerRow * PerRow);
        var row = index / PerRow % PerRow;
        var column = index % PerRow;
        var x = (column - ((PerRow - 1) / 2f)) * Spacing;
        var z = (row - ((PerRow - 1) / 2f)) * Spacing;
        if (drop == CrowdDrop.Staggered)
        {
            var (dx, dz) = LayerShift(layer, seed);
            x += dx;
            z += dz;
        }

        return new Vector3(x, LowestLayer + (layer * LayerHeight), z);
    }

    // Each layer moves on from the one below by a quarter to three quarters of the spacing along each
    // axis, kept within half a spacing of the first layer's grid so the crowd stays where it was.
    private static (float X, float Z) LayerShift(int layer, int seed)
    {
        var x = 0f;
        var z = 0f;
        for (var l = 1; l <= layer; l++)
        {
            x = Wrap(x + (0.25f + (0.5f * Unit(seed, l, 0))));
            z = Wrap(z + (0.25f + (0.5f * Unit(seed, l, 1))));
        }

        return (x * Spacing, z * Spacing);
    }

    private static float Wrap(float share) => share >= 0.5f ? share - 1f : share;

    // A number in [0, 1) fixed by the seed, the layer and the axis; not drawn from the run's random source,
    // so dropping a crowd leaves the game's own draws as they were.
    private static float Unit(int seed, int layer, int axis)
    {
        var h = LevelRandom.Mix(((ulong)(uint)seed << 32) ^ ((ulong)(uint)layer << 1) ^ (ulong)axis);
        return (h >> 40) / (float)(1UL << 24);
    }
}
