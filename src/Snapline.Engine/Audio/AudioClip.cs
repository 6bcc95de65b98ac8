namespace Snapline.Engine.Audio;

/// <summary>A mono sound: samples in −1..1 at <see cref="SampleRate"/> per second.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    /// <summary>A name for logs and recordings.</summary>
    public string Name { get; } = name;

    /// <summary>The samples, −1..1.</summary>
    public IReadOnlyList<float> Samples { get; } = samples;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; } = sampleRate;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Count / (float)SampleRate;
}
