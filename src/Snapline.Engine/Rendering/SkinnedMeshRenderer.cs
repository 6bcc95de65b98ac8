namespace Snapline.Engine.Rendering;

/// <summary>A figure made of bones (child transforms an animator poses), drawn with one material.</summary>
public sealed class SkinnedMeshRenderer : MaterialRenderer
{
    private readonly List<Bone> _bones = [];

    /// <summary>The bones in drawing order.</summary>
    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Blend-shape weights by index, 0..100.</summary>
    public float[] BlendShapeWeights { get; set; } = [];

    /// <summary>Adds a bone.</summary>
    public void AddBone(Bone bone) => _bones.Add(bone);

    /// <summary>The weight of blend shape <paramref name="index"/>; 0 for a shape never set.</summary>
    public float GetBlendShapeWeight(int index)
        => index >= 0 && index < BlendShapeWeights.Length ? BlendShapeWeights[index] : 0f;

    /// <summary>Sets the weight of blend shape <paramref name="index"/> (0-based), leaving the others as they are.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= BlendShapeWeights.Length)
        {
            var grown = new float[index + 1];
            BlendShapeWeights.CopyTo(grown, 0);
            BlendShapeWeights = grown;
        }

        BlendShapeWeights[index] = weight;
    }
}
