using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>
/// One limb of a skinned figure: drawn as a capsule from the bone's origin along its local −y for
/// <see cref="Length"/> units (a sphere when the length is 0), with the figure's material.
/// </summary>
public sealed record Bone(Transform Transform, float Length, float Radius);
