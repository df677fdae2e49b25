/*
 * Parses an affix file in one pass from top to bottom. Read splits each line into columns and
 * passes it to ReadDirective, which either sets a property or lets ReadClass take the rule lines
 * of a prefix or suffix class from the same reader. Flags are decoded in the format known at that
 * moment, so a FLAG line must come before the lines that name flags. Afterwards the object answers
 * questions about the flags of dictionary entries. Malformed input ends in a FormatException
 * naming the path and a line.
 */
using System.Globalization;
using System.Text;

namespace Zelmar.Tools.WordLists;

/// <summary>
/// The parts of a hunspell <c>.aff</c> file that decide which word forms exist: the flag format,
/// the prefix and suffix classes, and the flags that restrict where a stem or affix may stand.
/// Directives that only steer suggestions or tokenising (TRY, KEY, REP, MAP, WORDCHARS, ...) are skipped.
/// </summary>
internal sealed class AffixFile
{
    /// <summary>Hunspell marks forbidden words with this flag unless FORBIDDENWORD names another.</summary>
    private const int DefaultForbiddenWord = 65510;

    /// <summary>
    /// These would change the generated forms in ways the expansion does not model; failing loudly
    /// beats shipping a silently wrong list if a future dictionary starts using them.
    /// </summary>
    private static readonly HashSet<string> UnsupportedDirectives =
        new(["AF", "COMPLEXPREFIXES", "CIRCUMFIX", "IGNORE", "ICONV"], StringComparer.Ordinal);

    /// <summary>
    /// Keyed by flag and kept apart from the suffixes, so one flag may name both a prefix class and
    /// a suffix class, but not two of the same kind.
    /// </summary>
    private readonly Dictionary<int, AffixClass> _prefixes = [];
    private readonly Dictionary<int, AffixClass> _suffixes = [];

    /// <summary>
    /// Private, so that an instance can only come from Read, which hands it out once the whole file
    /// has been parsed.
    /// </summary>
    private AffixFile()
    {
    }

    public FlagFormat FlagFormat { get; private set; } = FlagFormat.Char;

    /// <summary>
    /// Stays null when the file names no such flag, and NeedsAffix is then false for any set of
    /// flags.
    /// </summary>
    public int? NeedAffix { get; private set; }

    public int? OnlyInCompound { get; private set; }

    public int ForbiddenWord { get; private set; } = DefaultForbiddenWord;

    public bool FullStrip { get; private set; }

    public IReadOnlyDictionary<int, AffixClass> Prefixes => _prefixes;

    public IReadOnlyDictionary<int, AffixClass> Suffixes => _suffixes;

    public static AffixFile Read(string path)
    {
        var file = new AffixFile();
        using var reader = new StreamReader(path, Encoding.UTF8);
        var lineNumber = 0;
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNumber++;
            var fields = Split(line);
            // A # opens a comment only at the start of the first column; further along the line it
            // is ordinary text.
            if (fields.Length == 0 || fields[0].StartsWith('#'))
                continue;

            try
            {
                lineNumber = file.ReadDirective(fields, reader, lineNumber);
            }
            catch (FormatException e)
            {
                // When a rule inside a class is at fault, the number is still that of the class
                // header, because the count moves on only when ReadDirective returns.
                throw new FormatException($"{path}:{lineNumber}: {e.Message}", e);
            }
        }

        return file;
    }

    /// <summary>
    /// Flags must be decoded in this file's own format, or they would not match the keys of
    /// Prefixes and Suffixes.
    /// </summary>
    public HashSet<int> ParseFlags(string text) => FlagParser.Parse(text, FlagFormat);

    public bool NeedsAffix(IReadOnlySet<int> flags) => NeedAffix is { } flag && flags.Contains(flag);

    public bool IsOnlyInCompound(IReadOnlySet<int> flags) => OnlyInCompound is { } flag && flags.Contains(flag);

    private static string[] Split(string line) =>
        line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Returns the number of the last line consumed, which moves on when a class body is read.</summary>
    private int ReadDirective(string[] fields, StreamReader reader, int lineNumber)
    {
        var directive = fields[0];
        if (UnsupportedDirectives.Contains(directive))
            throw new FormatException($"Directive {directive} is not supported.");

        // A directive without a case falls through and is ignored, as does SET when it names
        // UTF-8, since its guard then does not hold.
        switch (directive)
        {
            case "SET" when fields.Length > 1 && fields[1] != "UTF-8":
                throw new FormatException($"Only UTF-8 affix files are supported, not {fields[1]}.");
            case "FLAG":
                FlagFormat = FlagParser.ParseFormat(Argument(fields));
                break;
            case "NEEDAFFIX" or "PSEUDOROOT":
                NeedAffix = FlagParser.ParseSingle(Argument(fields), FlagFormat);
                break;
            case "ONLYINCOMPOUND":
                OnlyInCompound = FlagParser.ParseSingle(Argument(fields), FlagFormat);
                break;
            case "FORBIDDENWORD":
                ForbiddenWord = FlagParser.ParseSingle(Argument(fields), FlagFormat);
                break;
            case "FULLSTRIP":
                FullStrip = true;
                break;
            case "PFX":
                return ReadClass(AffixKind.Prefix, fields, reader, lineNumber);
            case "SFX":
                return ReadClass(AffixKind.Suffix, fields, reader, lineNumber);
        }

        return lineNumber;
    }

    private static string Argument(string[] fields) =>
        fields.Length > 1 ? fields[1] : throw new FormatException($"{fields[0]} needs an argument.");

    /// <summary>
    /// Reads the body that belongs to a header such as "SFX A Y 2": flag A, combinable with
    /// prefixes, two rules to follow. It consumes those lines from the shared reader and returns
    /// the number of the last one, so that Read goes on counting correctly.
    /// </summary>
    private int ReadClass(AffixKind kind, string[] header, StreamReader reader, int lineNumber)
    {
        if (header.Length < 4)
            throw new FormatException("Affix class header needs flag, cross product and count.");

        var flag = FlagParser.ParseSingle(header[1], FlagFormat);
        var crossProduct = header[2] switch
        {
            "Y" => true,
            "N" => false,
            _ => throw new FormatException($"Cross product must be Y or N, not '{header[2]}'."),
        };
        // Only plain digits pass; a sign gives a FormatException, which Read reports with the file
        // name.
        var count = int.Parse(header[3], NumberStyles.None, CultureInfo.InvariantCulture);

        var rules = new List<AffixRule>(count);
        // Blank and comment lines raise the line number but not the rule count. A count of zero
        // reads nothing and still registers the class, with no rules.
        while (rules.Count < count)
        {
            var line = reader.ReadLine() ?? throw new FormatException($"Affix class {header[1]} ends early.");
            lineNumber++;
            var fields = Split(line);
            if (fields.Length == 0 || fields[0].StartsWith('#'))
                continue;
            // Each rule repeats the directive and flag of its header. A count set too high
            // therefore fails at the next class instead of swallowing its lines.
            if (fields[0] != header[0] || fields[1] != header[1])
                throw new FormatException($"Expected rule {rules.Count + 1} of {header[0]} {header[1]}, found '{line}'.");
            rules.Add(ReadRule(kind, fields));
        }

        var classes = kind == AffixKind.Prefix ? _prefixes : _suffixes;
        if (!classes.TryAdd(flag, new AffixClass(flag, kind, crossProduct, rules)))
            throw new FormatException($"{header[0]} {header[1]} is defined twice.");
        return lineNumber;
    }

    /// <summary>
    /// Takes the columns apart: "SFX A а ама/B а" strips "а", appends "ама", allows the affixes of
    /// flag B on the result, and applies to stems ending in "а".
    /// </summary>
    private AffixRule ReadRule(AffixKind kind, string[] fields)
    {
        if (fields.Length < 4)
            throw new FormatException("Affix rule needs strip and append columns.");

        // Columns are split at blanks and cannot be empty, so the file writes 0 for nothing to
        // strip.
        var strip = fields[2] == "0" ? string.Empty : fields[2];
        var slash = fields[3].IndexOf('/', StringComparison.Ordinal);
        var append = slash < 0 ? fields[3] : fields[3][..slash];
        var continuation = slash < 0 ? [] : ParseFlags(fields[3][(slash + 1)..]);
        // Tested only after the flags are cut off, so that "0/B" also appends nothing and keeps
        // its continuation flag.
        if (append == "0")
            append = string.Empty;

        // Fields after the condition carry morphological descriptions, which say nothing about spelling.
        var condition = fields.Length > 4 ? AffixCondition.Parse(fields[4]) : AffixCondition.Any;
        return new AffixRule(kind, strip, append, condition, continuation);
    }
}
