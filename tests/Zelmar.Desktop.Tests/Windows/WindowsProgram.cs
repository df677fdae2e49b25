/*
 * Parses the bytes of a Windows executable and keeps what the tests ask about: its subsystem,
 * whether it holds an icon group, and the texts of its version resource. Read is the way in: it
 * copies out the resource tree, and Leaves, which reads each directory through Entries, finds the
 * data of one resource type. Every version resource found goes to ReadTexts, which calls itself on
 * nested blocks and fills one dictionary shared by the whole walk. Offsets inside the tree count
 * from its start, while a leaf gives an address in the loaded image, so Read goes back to the PE
 * reader for the data itself.
 */
using System.Buffers.Binary;
using System.Collections.Immutable;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Zelmar.Desktop.Tests.Windows;

/// <summary>What Explorer reads from a Windows program: whether it is windowed, its icon, and the texts of its version resource.</summary>
internal sealed class WindowsProgram
{
    private const int IconGroupType = 14;
    private const int VersionType = 16;
    /// <summary>
    /// The high bit of an entry's offset marks a further directory; the remaining bits are its
    /// offset from the start of the tree.
    /// </summary>
    private const uint Subdirectory = 0x8000_0000;

    private readonly Dictionary<string, string> versionTexts;

    private WindowsProgram(bool windowed, bool hasIcon, Dictionary<string, string> versionTexts)
    {
        Windowed = windowed;
        HasIcon = hasIcon;
        this.versionTexts = versionTexts;
    }

    /// <summary>Whether Windows starts it without a console (the windows subsystem).</summary>
    public bool Windowed { get; }

    public bool HasIcon { get; }

    public static WindowsProgram Read(byte[] file)
    {
        using var reader = new PEReader(ImmutableArray.Create(file));
        var header = reader.PEHeaders.PEHeader!;
        var resources = header.ResourceTableDirectory;
        var root = reader.GetSectionData(resources.RelativeVirtualAddress).GetContent(0, resources.Size).ToArray();
        var icon = Leaves(root, IconGroupType).Any();
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (at, size) in Leaves(root, VersionType))
        {
            var version = reader.GetSectionData(at).GetContent(0, size).ToArray();
            ReadTexts(version, 0, texts);
        }

        return new WindowsProgram(header.Subsystem == Subsystem.WindowsGui, icon, texts);
    }

    /// <summary>A text of the version resource (ProductName, FileVersion, ...); null when it has none of that name.</summary>
    public string? VersionText(string name) => versionTexts.GetValueOrDefault(name);

    /// <summary>The data of every resource of the type, as its address and size: the tree goes type, name, language.</summary>
    private static IEnumerable<(int At, int Size)> Leaves(byte[] tree, int type)
    {
        foreach (var (id, offset) in Entries(tree, 0))
        {
            if (id != type || (offset & Subdirectory) == 0)
            {
                continue;
            }

            foreach (var (_, names) in Entries(tree, (int)(offset & ~Subdirectory)))
            {
                // The third level's offsets are used unmasked, since they point at data entries:
                // the address first, the size four bytes on.
                foreach (var (_, language) in Entries(tree, (int)(names & ~Subdirectory)))
                {
                    yield return ((int)BinaryPrimitives.ReadUInt32LittleEndian(tree.AsSpan((int)language)), (int)BinaryPrimitives.ReadUInt32LittleEndian(tree.AsSpan((int)language + 4)));
                }
            }
        }
    }

    private static IEnumerable<(uint Id, uint Offset)> Entries(byte[] tree, int directory)
    {
        // Named and numbered entries are counted separately but lie in one run after the 16-byte
        // header, so the third entry of a directory at 0 starts at 32.
        var count = BinaryPrimitives.ReadUInt16LittleEndian(tree.AsSpan(directory + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(tree.AsSpan(directory + 14));
        for (var i = 0; i < count; i++)
        {
            var entry = directory + 16 + (i * 8);
            yield return (BinaryPrimitives.ReadUInt32LittleEndian(tree.AsSpan(entry)), BinaryPrimitives.ReadUInt32LittleEndian(tree.AsSpan(entry + 4)));
        }
    }

    /// <summary>Walks a block of the version resource (length, value length, type, key, value, children, each on four bytes) for its texts.</summary>
    private static void ReadTexts(byte[] version, int at, Dictionary<string, string> texts)
    {
        var length = BinaryPrimitives.ReadUInt16LittleEndian(version.AsSpan(at));
        var valueLength = BinaryPrimitives.ReadUInt16LittleEndian(version.AsSpan(at + 2));
        var isText = BinaryPrimitives.ReadUInt16LittleEndian(version.AsSpan(at + 4)) == 1;
        var key = Text(version, at + 6, out var afterKey);
        var value = Align(afterKey);
        // Blocks that only group others have no text value and add nothing; a key met twice keeps
        // its last text.
        if (isText && valueLength > 0)
        {
            texts[key] = Encoding.Unicode.GetString(version, value, valueLength * 2).TrimEnd('\0');
        }

        // A text's value length counts two-byte characters, a binary one's counts bytes.
        var child = Align(value + (isText ? valueLength * 2 : valueLength));
        while (child < at + length)
        {
            var childLength = BinaryPrimitives.ReadUInt16LittleEndian(version.AsSpan(child));
            // A zero length would leave the position where it is and the loop would never end.
            if (childLength == 0)
            {
                break;
            }

            ReadTexts(version, child, texts);
            child = Align(child + childLength);
        }
    }

    private static string Text(byte[] data, int at, out int after)
    {
        var end = at;
        while (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(end)) != 0)
        {
            end += 2;
        }

        after = end + 2;
        return Encoding.Unicode.GetString(data, at, end - at);
    }

    /// <summary>
    /// Rounds up to a multiple of four: 30 gives 32, and 32 stays.
    /// </summary>
    private static int Align(int at) => (at + 3) & ~3;
}
