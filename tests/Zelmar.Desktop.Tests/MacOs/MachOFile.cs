using System.Buffers.Binary;

namespace Zelmar.Desktop.Tests.MacOs;

/// <summary>What a 64-bit Mach-O file (a macOS program or library) says of itself: its processor and the oldest macOS it runs on.</summary>
internal readonly record struct MachOFile(string Architecture, Version? MinimumMacOs)
{
    private const uint Magic = 0xFEEDFACF;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOs = 0x24;

    /// <summary>Reads the header and the load commands; null for a file that is no 64-bit Mach-O file.</summary>
    public static MachOFile? Read(byte[] file)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic)
        {
            return null;
        }

        var architecture = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)) switch
        {
            0x0100000C => "arm64",
            0x01000007 => "x64",
            var other => $"0x{other:X8}",
        };
        var count = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        var at = 32;
        for (var i = 0; i < count; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            if (command is BuildVersion or VersionMinMacOs)
            {
                // A build version gives the platform first, then the version; the older command the version alone.
                return new MachOFile(architecture, Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + (command == BuildVersion ? 12 : 8)))));
            }

            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
        }

        return new MachOFile(architecture, null);
    }

    private static Version Decode(uint version) => new((int)(version >> 16), (int)((version >> 8) & 0xFF), (int)(version & 0xFF));
}
