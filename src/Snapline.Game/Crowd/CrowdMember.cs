using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Crowd;

/// <summary>A released stickman's group, so its colour and mark can follow the colour-blind switch after the release.</summary>
public sealed class CrowdMember : Component
{
    /// <summary>The group: lifts of one colour make one group, numbered in the order the level lists its lifts.</summary>
    public int Group { get; internal set; }

    /// <summary>The colour its lift gave it.</summary>
    public Material? LiftMaterial { get; internal set; }
}
