/*
 * Decodes a PNG file into plain RGBA bytes, so that tests can check a screenshot's size and
 * colours. Read walks the file's chunks, takes the size and format from IHDR and joins the IDAT
 * data, then inflates it and hands it to Unfilter, which restores the pixels row by row. Other
 * chunks are skipped and checksums are not compared. Once built, an image does not change.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Snapline.EndToEnd.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Four bytes a pixel, rows from the top without padding: in an image 10 wide, pixel (3, 2)
    /// starts at (2 * 10 + 3) * 4 = 92.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), y down, as 0xRRGGBBAA.</summary>
    public uint this[int x, int y] => BinaryPrimitives.ReadUInt32BigEndian(_rgba.AsSpan(((y * Width) + x) * 4, 4));

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan(0, 8).SequenceEqual(_signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth, 9 the colour type (2 is RGB, 6 is RGBA) and 12 the
                // interlace method. Unfilter counts on one byte per channel and a single pass over
                // the rows, so other formats are refused here.
                if (data[8] != 8 || data[12] != 0 || (data[9] != 2 && data[9] != 6))
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA non-interlaced PNGs are read here.");
                }

                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream, cut at arbitrary places, so they
                // are joined before inflating.
                compressed.Write(data);
            }

            // Length, type and checksum take 4 bytes each around the data. IHDR has 13 data bytes,
            // so the chunk after it starts at 8 + 12 + 13 = 33.
            at += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        return new PngImage(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        // A row in raw is one byte longer than in pixels, for the filter number in front. Two RGB
        // pixels give a stride of 6, and raw rows start at 0, 7, 14.
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var row = raw.AsSpan((y * (stride + 1)) + 1, stride);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours come from the restored pixels, not from raw, so rows must be done top
                // down and bytes left to right. Left means the same channel one pixel back;
                // neighbours outside the image count as 0.
                int left = i >= channels ? pixels[(y * stride) + i - channels] : 0;
                int up = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                int upLeft = y > 0 && i >= channels ? pixels[((y - 1) * stride) + i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                pixels[(y * stride) + i] = (byte)(row[i] + predictor);
            }
        }

        if (channels == 4)
        {
            return pixels;
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            pixels.AsSpan(p * 3, 3).CopyTo(rgba.AsSpan(p * 4));
            rgba[(p * 4) + 3] = 255;
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 10 the
    /// estimate is 20, so b is returned. A different tie order would decode wrong pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
