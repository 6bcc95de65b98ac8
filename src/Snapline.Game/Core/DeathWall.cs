using Snapline.Engine.Scenes;

namespace Snapline.Game.Core;

/// <summary>A hazard: a stickman that touches it is removed and the run ends as lost.</summary>
public sealed class DeathWall : Behaviour
{
}
