using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Physics;

/// <summary>Remembers every collision-begin its object hears, with the frame it came in.</summary>
internal sealed class CollisionRecorder : Behaviour
{
    public List<(SceneObject Other, long Frame)> Hits { get; } = [];

    /// <summary>When set, the other object is deactivated at once (as a death wall does).</summary>
    public bool DeactivatesOther { get; set; }

    public IEnumerable<string> Names => Hits.Select(h => h.Other.Name);

    protected internal override void OnCollisionBegin(SceneObject other)
    {
        Hits.Add((other, Platform.Clock.FrameCount));
        if (DeactivatesOther)
        {
            other.Active = false;
        }
    }
}
