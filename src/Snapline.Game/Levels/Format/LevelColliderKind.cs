namespace Snapline.Game.Content;

/// <summary>The collider shapes a level file can give an object.</summary>
internal enum LevelColliderKind
{
    Box,
    Sphere,
    Capsule,
}
