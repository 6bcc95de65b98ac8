namespace Snapline.Engine.Audio;

/// <summary>A mono sound: samples in −1..1 at <see cref="SampleRate"/> per second.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    private readonly float[] _samples = samples;

    /// <summary>A name for logs and recordings.</summary>
    public string Name { get; } = name;

    /// <summary>The samples, −1..1.</summary>
    public IReadOnlyList<float> Samples { get; } = samples;

    /// <summary>The samples as one span, for mixing without a call per sample.</summary>
    public ReadOnlySpan<float> Span => _samples;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; } = sampleRate;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Count / (float)SampleRate;

    // The mixer reads the array itself; it never writes to it.
    internal float[] Data => _samples;
}
