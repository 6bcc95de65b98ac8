using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>A figure made of bones (child transforms an animator poses), drawn with one material.</summary>
public sealed class SkinnedMeshRenderer : Component
{
    private readonly List<Bone> _bones = [];

    /// <summary>The material every bone is drawn with.</summary>
    public Material Material { get; set; } = new("Default", Color.White);

    /// <summary>The bones in drawing order.</summary>
    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Blend-shape weights by index, 0..100.</summary>
    public float[] BlendShapeWeights { get; set; } = [];

    /// <summary>Adds a bone.</summary>
    public void AddBone(Bone bone) => _bones.Add(bone);
}
