namespace Snapline.Game.Levels.Format;

/// <summary>The collider shapes a level file can give an object.</summary>
internal enum LevelColliderKind
{
    Box,
    Sphere,
    Capsule,
}
