using System.Numerics;

namespace Snapline.Desktop.Rendering;

/// <summary>One bone of a figure in world space: the capsule around the segment from <paramref name="Start"/> to <paramref name="End"/>.</summary>
public readonly record struct BoneCapsule(Vector3 Start, Vector3 End, float Radius);
