using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// Finds functions of a loaded native library that it does not export, by the symbol table it
/// carries: raylib links its windowing library in and hides it, yet keeps its symbols. Every
/// address is checked against one the library does export, so a library built another way
/// gives no addresses rather than wrong ones.
/// </summary>
internal static class ElfFunctions
{
    private const uint SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    /// <summary>The window library's functions of these names in the raylib library the game loads, found from three of raylib's own exports; null where they cannot be.</summary>
    public static Dictionary<string, nint>? FindInRaylib(IReadOnlyCollection<string> names)
    {
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var exported = new Dictionary<string, nint>(StringComparer.Ordinal)
        {
            ["InitWindow"] = NativeLibrary.GetExport(raylib, "InitWindow"),
            ["CloseWindow"] = NativeLibrary.GetExport(raylib, "CloseWindow"),
            ["PollInputEvents"] = NativeLibrary.GetExport(raylib, "PollInputEvents"),
        };
        return Find(exported, names);
    }

    /// <summary>
    /// The addresses of the named functions in the loaded library that holds the given exported
    /// functions, each at the address the loader gave it; null when any cannot be found or the
    /// exported ones do not all agree on where the library was loaded.
    /// </summary>
    public static Dictionary<string, nint>? Find(IReadOnlyDictionary<string, nint> exported, IReadOnlyCollection<string> names)
    {
        var anchor = exported.Values.First();
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || MappedFile(anchor) is not { } path)
        {
            return null;
        }

        try
        {
            var wanted = new HashSet<string>(names.Concat(exported.Keys), StringComparer.Ordinal);
            var values = ReadFunctionSymbols(path, wanted);
            if (values is null || values.Count != wanted.Count)
            {
                return null;
            }

            var loadedAt = exported.Select(pair => pair.Value - (nint)values[pair.Key]).Distinct().ToList();
            return loadedAt.Count == 1
                ? names.ToDictionary(name => name, name => loadedAt[0] + (nint)values[name], StringComparer.Ordinal)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The file mapped at an address of this process, from the kernel's list of mappings.</summary>
    private static string? MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var range = fields[0].Split('-');
            if (fields.Length == 6
                && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                && (ulong)address >= start && (ulong)address < end)
            {
                return fields[5].Trim();
            }
        }

        return null;
    }

    private static Dictionary<string, ulong>? ReadFunctionSymbols(string path, HashSet<string> wanted)
    {
        using var file = File.OpenRead(path);
        var header = Read(file, 0, 64);

        // A 64-bit little-endian ELF file is the only kind this process can have loaded.
        if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2 || header[5] != 1)
        {
            return null;
        }

        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        var sections = Read(file, sectionsAt, sectionSize * sectionCount);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
            {
                continue;
            }

            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var names = sections.AsSpan(link * sectionSize, sectionSize);
            var symbols = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            var strings = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(names[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(names[0x20..]));
            return Functions(symbols, strings, wanted);
        }

        return null;
    }

    private static Dictionary<string, ulong> Functions(byte[] symbols, byte[] strings, HashSet<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if ((symbol[4] & 0xF) != FunctionType || value == 0)
            {
                continue;
            }

            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            var length = strings.AsSpan(nameAt).IndexOf((byte)0);
            var name = Encoding.ASCII.GetString(strings, nameAt, length < 0 ? 0 : length);
            if (wanted.Contains(name) && !found.TryAdd(name, value) && found[name] != value)
            {
                ambiguous.Add(name);
            }
        }

        // Two functions of one name: which one is meant cannot be told.
        foreach (var name in ambiguous)
        {
            found.Remove(name);
        }

        return found;
    }

    private static byte[] Read(FileStream file, long offset, int count)
    {
        var buffer = new byte[count];
        file.Position = offset;
        file.ReadExactly(buffer);
        return buffer;
    }
}
