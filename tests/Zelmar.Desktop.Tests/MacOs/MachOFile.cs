using System.Buffers.Binary;

namespace Zelmar.Desktop.Tests.MacOs;

/// <summary>What a 64-bit Mach-O file (a macOS program or library) says of itself: its processor, the oldest macOS it runs on, and whether it is signed.</summary>
internal readonly record struct MachOFile(string Architecture, Version? MinimumMacOs, bool Signed)
{
    private const uint Magic = 0xFEEDFACF;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOs = 0x24;
    private const uint CodeSignature = 0x1D;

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
        Version? minimum = null;
        var signed = false;
        for (var i = 0; i < count; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            if (command is BuildVersion or VersionMinMacOs)
            {
                // A build version gives the platform first, then the version; the older command the version alone.
                minimum = Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + (command == BuildVersion ? 12 : 8))));
            }

            signed |= command == CodeSignature;
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
        }

        return new MachOFile(architecture, minimum, signed);
    }

    private static Version Decode(uint version) => new((int)(version >> 16), (int)((version >> 8) & 0xFF), (int)(version & 0xFF));
}
