namespace Snapline.Engine.Randomness;

/// <summary>The one seedable random source; a run with the same seed draws the same numbers.</summary>
public sealed class RandomSource
{
    private const int RealSteps = 1 << 24;
    private Random _random;

    /// <summary>Makes a source; without a seed one is picked from the system and kept in <see cref="Seed"/>.</summary>
    public RandomSource(int? seed = null)
    {
        Seed = seed ?? Random.Shared.Next();
        _random = new Random(Seed);
    }

    /// <summary>The seed of the current sequence.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A uniform real from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        var unit = _random.Next(RealSteps + 1) / (float)RealSteps;
        return min + ((max - min) * unit);
    }

    /// <summary>A uniform integer from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
