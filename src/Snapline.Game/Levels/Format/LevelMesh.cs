using Snapline.Engine.Rendering;

namespace Snapline.Game.Levels.Format;

/// <summary>A mesh of a level object: shape, palette material and an optional glow of its own.</summary>
internal sealed record LevelMesh(MeshShape Shape, string Material, Color? Emission);
