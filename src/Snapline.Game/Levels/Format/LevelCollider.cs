using System.Numerics;

namespace Snapline.Game.Levels.Format;

/// <summary>A collider of a level object; sizes in the object's local units.</summary>
internal sealed record LevelCollider(LevelColliderKind Kind, Vector3 Size, float Radius, float Height, Vector3 Center, bool PressTarget, float Friction);
