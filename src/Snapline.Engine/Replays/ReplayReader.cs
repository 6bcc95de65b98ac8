using System.Globalization;
using System.Text;

namespace Snapline.Engine.Replays;

/// <summary>
/// Reads a replay's fields without trusting them: a text's length is read by hand and must fit in what is
/// left of the file, a count must fit the smallest entries it counts, and every refusal is one
/// <see cref="ReplayFormatException"/> naming the file and the byte where the bad field starts.
/// </summary>
internal sealed class ReplayReader(Stream stream, string name) : BinaryReader(stream, _strictUtf8, leaveOpen: true)
{
    /// <summary>No text the game writes is longer: a version, a store key, a hash's name.</summary>
    public const int MaxTextBytes = 256;

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The byte the next read starts at.</summary>
    public long Offset => BaseStream.Position;

    /// <summary>Bytes not read yet.</summary>
    public long Left => BaseStream.Length - BaseStream.Position;

    /// <summary>A refusal of the field that starts at <paramref name="offset"/>.</summary>
    public ReplayFormatException Damaged(long offset, string why)
        => new(string.Create(CultureInfo.InvariantCulture, $"{name} is damaged at byte {offset}: {why}."));

    /// <summary>A length-prefixed UTF-8 text of at most <see cref="MaxTextBytes"/> bytes, as <see cref="BinaryWriter"/> writes it.</summary>
    public override string ReadString()
    {
        var start = Offset;
        int length;
        try
        {
            length = Read7BitEncodedInt();
        }
        catch (FormatException)
        {
            throw Damaged(start, "a text length runs past five bytes");
        }

        if (length is < 0 or > MaxTextBytes)
        {
            throw Damaged(start, $"a text of {(uint)length} bytes, where at most {MaxTextBytes} are written");
        }

        if (length > Left)
        {
            throw new EndOfStreamException();
        }

        var bytes = ReadBytes(length);
        try
        {
            return _strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Damaged(start, "a text that is not UTF-8");
        }
    }

    /// <summary>A count of entries each at least <paramref name="minBytes"/> long, which must all fit in the rest of the file.</summary>
    public int ReadCount(string what, int minBytes)
    {
        var start = Offset;
        var count = ReadInt32();
        if (count < 0 || (long)count * minBytes > Left)
        {
            throw Damaged(start, $"{count.ToString(CultureInfo.InvariantCulture)} {what}, where the {Left.ToString(CultureInfo.InvariantCulture)} bytes left hold at most {(Left / minBytes).ToString(CultureInfo.InvariantCulture)}");
        }

        return count;
    }
}
