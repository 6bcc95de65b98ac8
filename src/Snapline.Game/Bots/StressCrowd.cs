using System.Numerics;
using Snapline.Engine;
using Snapline.Engine.Rendering;
using Snapline.Game.Content.Art;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Stickman;

namespace Snapline.Game.Bots;

/// <summary>Drops a crowd of extra stickmen on the level once it is loaded, to measure a full scene.</summary>
public sealed class StressCrowd(int count)
{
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
        const int perRow = 13;
        const float spacing = 0.55f;
        for (var i = 0; i < count; i++)
        {
            var layer = i / (perRow * perRow);
            var row = i / perRow % perRow;
            var column = i % perRow;
            var stickman = scene.Copy(template, level.Transform);
            stickman.Transform.Position = new Vector3((column - ((perRow - 1) / 2f)) * spacing, 0.75f + (layer * 1.3f), (row - ((perRow - 1) / 2f)) * spacing);
            if (stickman.Find<SkinnedMeshRenderer>() is { } figure)
            {
                figure.Material = materials[i % materials.Length];
            }
        }

        platform.Log.Write($"Dropped {count} stickmen for the crowd test.");
    }
}
