namespace Snapline.Game.Levels.Generation;

/// <summary>
/// The generator's own random numbers (SplitMix64): whole numbers only, the same sequence for a seed on
/// every machine and every .NET version, which <see cref="System.Random"/> does not promise.
/// </summary>
internal sealed class LevelRandom(ulong seed)
{
    private ulong _state = seed;

    /// <summary>A seed from a level number and a candidate number.</summary>
    public static ulong SeedOf(int level, int candidate)
        => ((ulong)(uint)level * 0x9E3779B97F4A7C15UL) ^ (((ulong)(uint)candidate + 1UL) * 0xC2B2AE3D27D4EB4FUL);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max) => min + (int)(Next() % (ulong)(max - min + 1));

    /// <summary>True with a chance of <paramref name="permille"/> in 1000.</summary>
    public bool Chance(int permille) => Range(0, 999) < permille;

    /// <summary>One of <paramref name="items"/>.</summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count - 1)];

    /// <summary>SplitMix64's finishing mix: spreads every bit of <paramref name="z"/> over the whole result.</summary>
    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next() => Mix(_state += 0x9E3779B97F4A7C15UL);
}
