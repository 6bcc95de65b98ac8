using Snapline.Engine.Animation;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Core;

/// <summary>A lift that brings up a group of coloured stickmen when the run starts.</summary>
public sealed class SpawnPoint : Behaviour
{
    internal int _count;
    internal Material? _colorMaterial;
    internal Template? _stickmanPrefab;
    internal Transform? _spawnPoint;
    internal Animator? _liftBlend;

    public void StartSpawnDelay(float delay)
    {
        _ = delay;
    }

    public void StartSpawn()
    {
    }
}
