using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>One contact as a pair of world points: on the first shape of the pair and on the second.</summary>
internal readonly record struct ContactPoints(Vector3 OnFirst, Vector3 OnSecond)
{
    /// <summary>The same contact seen from the other shape.</summary>
    public ContactPoints Swapped => new(OnSecond, OnFirst);
}
