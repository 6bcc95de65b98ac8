using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>The nearest collider a ray met.</summary>
public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point);
