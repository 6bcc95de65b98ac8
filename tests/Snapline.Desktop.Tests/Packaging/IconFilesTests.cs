/*
 * Holds the icon files to the drawing that the window icon uses. One test compares the files in
 * the packaging folder byte for byte with freshly made ones; the others take generated PNG, ICO
 * and ICNS data apart by hand. DecodePng is the shared base: the container tests use it to show
 * that each entry's offset and length lead to a real image of the right width.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection;
using Snapline.Desktop.Window.Icon;

namespace Snapline.Desktop.Tests.Packaging;

public sealed class IconFilesTests
{
    /// <summary>
    /// The folder comes from metadata in the test assembly, so the working directory doesn't
    /// matter. Single throws if the key is missing or there twice.
    /// </summary>
    private static readonly string _packaging = typeof(IconFilesTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PackagingFolder").Value!;

    public static TheoryData<string> ShippedIcons() => [.. IconSet.Files.Select(f => f.Path)];

    // A drawing changed without running tools/Snapline.IconTool, or a file touched by hand, fails here.
    [Theory]
    [MemberData(nameof(ShippedIcons))]
    public void Every_shipped_icon_is_the_window_icons_drawing(string path)
    {
        var expected = IconSet.Files.Single(f => f.Path == path).Make();

        var shipped = File.ReadAllBytes(Path.Combine(_packaging, path));

        Assert.True(expected.AsSpan().SequenceEqual(shipped), $"{path} differs from the drawing: run dotnet run --project tools/Snapline.IconTool");
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(512)]
    public void A_png_decodes_to_the_drawings_pixels(int size)
    {
        var (width, height, pixels) = DecodePng(IconFiles.Png(size));

        Assert.Equal((size, size), (width, height));
        // Four bytes a pixel, compared without tolerance, so both sides must agree on row and
        // channel order.
        Assert.Equal(IconArt.Render(size), pixels);
    }

    [Fact]
    public void The_window_icon_has_clear_corners_and_the_sea_inside()
    {
        var pixels = IconArt.Render(64);

        // Byte 3 is the alpha of the first pixel.
        Assert.Equal(0, pixels[3]); // the top-left corner is rounded off
        // Row 32, column 2: (32 × 64 + 2) × 4 = byte 8200, just inside the left edge and fully
        // opaque.
        Assert.Equal(new byte[] { 0x3F, 0xA7, 0xE0, 0xFF }, pixels.AsSpan(((32 * 64) + 2) * 4, 4).ToArray());
    }

    [Fact]
    public void The_ico_lists_each_size_once_with_a_png_where_its_entry_points()
    {
        var ico = IconFiles.Ico();

        // Type 1 marks an icon; a cursor has 2.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Entries follow the 6-byte header at 16 bytes each, so the second starts at byte 22.
            var entry = ico.AsSpan(6 + (16 * i), 16);
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            var (width, _, _) = DecodePng(ico.AsSpan(offset, length).ToArray());
            // The width field is a single byte, so the format writes 256 as 0.
            Assert.Equal(entry[0] == 0 ? 256 : entry[0], width);
            sizes.Add(width);
        }

        Assert.Equal(IconFiles.IcoSizes, sizes);
    }

    [Fact]
    public void The_icns_holds_every_point_size_from_16_to_1024_in_entries_that_add_up()
    {
        var icns = IconFiles.Icns();

        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the header counts the whole file, including the 8 header bytes.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var widths = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            // An entry's length includes its own 8-byte header, hence the 8 taken off for the
            // image. A length below 8 makes the slice throw, so the loop can't stall.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            widths[type] = DecodePng(icns.AsSpan(at + 8, length - 8).ToArray()).Width;
            at += length;
        }

        Assert.Equal(16, widths["icp4"]);
        // A double-resolution type: 16 points drawn at 32 pixels. Likewise ic14 is 256 points at
        // 512, and ic10 is 512 at 1024.
        Assert.Equal(32, widths["ic11"]);
        Assert.Equal(128, widths["ic07"]);
        Assert.Equal(512, widths["ic14"]);
        Assert.Equal(1024, widths["ic10"]);
    }

    // Enough of PNG for our own files: the header, the data chunks, rows without a filter.
    private static (int Width, int Height, byte[] Pixels) DecodePng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0;
        using var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8));
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 12));
            }
            else if (type == "IDAT")
            {
                // The data chunks form one zlib stream cut into pieces, so they are joined before
                // anything is decompressed.
                data.Write(png, at + 8, length);
            }

            // The 12 covers length, type and checksum, 4 bytes each. A 13-byte header chunk at 8
            // puts the next chunk at 33.
            at += length + 12;
        }

        // Writing left the position at the end, where decompression would find nothing.
        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, so a 16-pixel row takes 65 bytes. Zero means
            // unfiltered, which is why the bytes can be copied as they are.
            Assert.Equal(0, rows[y * ((width * 4) + 1)]);
            Array.Copy(rows, (y * ((width * 4) + 1)) + 1, pixels, y * width * 4, width * 4);
        }

        return (width, height, pixels);
    }
}
