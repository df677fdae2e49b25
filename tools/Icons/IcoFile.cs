using System.Buffers.Binary;

namespace Zelmar.Tools.Icons;

/// <summary>
/// Writes a Windows icon file holding PNG pictures, as Windows has read them since Vista: the
/// program's icon in Explorer, the Start menu and the task bar, picked by size from the file.
/// </summary>
internal static class IcoFile
{
    private const int HeaderSize = 6;
    private const int EntrySize = 16;

    /// <summary>Writes the pictures (square PNG files of at most 256 pixels) into one icon file.</summary>
    public static void Write(string path, IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var file = File.Create(path);
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)pictures.Count);
        file.Write(header);

        var offset = HeaderSize + (EntrySize * pictures.Count);
        Span<byte> entry = stackalloc byte[EntrySize];
        foreach (var (size, png) in pictures)
        {
            entry.Clear();

            // 256 pixels are written as 0: the field is one byte.
            entry[0] = (byte)(size % 256);
            entry[1] = (byte)(size % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += png.Length;
        }

        foreach (var (_, png) in pictures)
        {
            file.Write(png);
        }
    }
}
