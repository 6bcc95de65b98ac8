namespace Snapline.Engine.Storage;

/// <summary>
/// The values a stored key may hold, from <see cref="Min"/> to <see cref="Max"/>. A stored value outside
/// them is read as <see cref="OutOfRange"/>, or as the nearest bound when that is null; a value that is
/// present but cannot be read as a number at all is read as <see cref="Unreadable"/>.
/// </summary>
public sealed record PreferenceRule(int Min, int Max, int? OutOfRange = null)
{
    /// <summary>What a present value that is no number at all reads as.</summary>
    public int Unreadable => OutOfRange ?? Min;

    /// <summary>The value to use for a stored number (already rounded to a whole one).</summary>
    public int Apply(double value)
        => value >= Min && value <= Max ? (int)value : OutOfRange ?? (value < Min ? Min : Max);
}
