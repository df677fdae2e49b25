/*
 * Holds the raw bytes of a screenshot and decodes a pixel only when asked for it. Read loads the
 * file, the private constructor checks the header and works out where the pixels start, and Pixel
 * then computes an offset from those fields on each call. A file that is too short or of another
 * format is refused with InvalidDataException before any pixel can be read.
 */
using System.Buffers.Binary;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// A window screenshot as xwd writes it: a big-endian header, the window's name, a colour
/// map, then rows of pixels in the X server's own byte order. Only the true-colour pictures
/// of 24 and 32 bits per pixel that Xvfb makes are read.
/// </summary>
internal sealed class XwdImage
{
    /// <summary>
    /// Fields are 32-bit words, so a header needs at least 25 * 4 = 100 bytes before Field may be
    /// called.
    /// </summary>
    private const int HeaderFields = 25;
    private const int ColormapEntryBytes = 12;
    private const int ZPixmap = 2;

    private readonly byte[] data;
    private readonly int pixelsStart;
    private readonly int bytesPerLine;
    private readonly int bytesPerPixel;
    private readonly bool leastSignificantFirst;
    private readonly (uint Mask, int Shift) red;
    private readonly (uint Mask, int Shift) green;
    private readonly (uint Mask, int Shift) blue;

    private XwdImage(byte[] data)
    {
        this.data = data;
        if (data.Length < HeaderFields * 4)
        {
            throw new InvalidDataException("The screenshot is shorter than an xwd header.");
        }

        var headerSize = Field(0);
        var format = Field(2);
        Width = (int)Field(4);
        Height = (int)Field(5);
        // This order governs the pixels only; Field reads the header as big-endian whatever it
        // says.
        leastSignificantFirst = Field(7) == 0;
        var bitsPerPixel = (int)Field(11);
        bytesPerLine = (int)Field(12);
        red = MaskOf(Field(14));
        green = MaskOf(Field(15));
        blue = MaskOf(Field(16));
        var colours = (int)Field(19);
        if (format != ZPixmap || bitsPerPixel is not (24 or 32))
        {
            throw new InvalidDataException($"Only true-colour screenshots are read, not format {format} at {bitsPerPixel} bits per pixel.");
        }

        bytesPerPixel = bitsPerPixel / 8;
        // Both the header, whose size is read from the file, and the colour map are skipped: 110
        // header bytes and 256 colours put the first pixel at 110 + 256 * 12 = 3182.
        pixelsStart = (int)headerSize + (colours * ColormapEntryBytes);
        if (data.Length < pixelsStart + ((long)bytesPerLine * Height))
        {
            throw new InvalidDataException("The screenshot ends before its last row of pixels.");
        }
    }

    public int Width { get; }

    public int Height { get; }

    public static XwdImage Read(string path) => new(File.ReadAllBytes(path));

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        // Rows are stepped by the stored line length, not Width * bytesPerPixel, because a row may
        // end in padding.
        var at = pixelsStart + (y * bytesPerLine) + (x * bytesPerPixel);
        uint value = 0;
        for (var i = 0; i < bytesPerPixel; i++)
        {
            var b = data[at + i];
            // Bytes 10 20 30 (hex) become 0x302010 when the least significant comes first, and
            // 0x102030 otherwise.
            value = leastSignificantFirst ? value | ((uint)b << (8 * i)) : (value << 8) | b;
        }

        return (Channel(value, red), Channel(value, green), Channel(value, blue));
    }

    private uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4, 4));

    /// <summary>
    /// Mask 0x00FF00 gets shift 8. An empty mask gets 0, not the 32 that TrailingZeroCount returns
    /// for zero.
    /// </summary>
    private static (uint Mask, int Shift) MaskOf(uint mask) => (mask, mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(mask));

    private static byte Channel(uint value, (uint Mask, int Shift) channel) => (byte)((value & channel.Mask) >> channel.Shift);
}
