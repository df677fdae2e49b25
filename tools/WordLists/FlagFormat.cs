namespace Zelmar.Tools.WordLists;

/// <summary>How an affix file writes its flags (the <c>FLAG</c> directive).</summary>
internal enum FlagFormat
{
    /// <summary>One character per flag, hunspell's default.</summary>
    Char,

    /// <summary>Two characters per flag (<c>FLAG long</c>).</summary>
    Long,

    /// <summary>Comma-separated decimal numbers (<c>FLAG num</c>).</summary>
    Numeric,

    /// <summary>One Unicode code point per flag (<c>FLAG UTF-8</c>).</summary>
    Utf8,
}
