using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zelmar.Records;

/// <summary>How the game writes every JSON text it keeps: Cyrillic letters and quotes as they are, so a file reads plainly.</summary>
public static class ReadableJson
{
    /// <summary>
    /// The relaxed encoder rather than one built for all Unicode ranges: that one still writes the
    /// quotes inside the stored statistics text as \u0022, because it guards against HTML. These
    /// files are read by the game and by people, never put into a web page, so nothing needs that
    /// guard; the relaxed encoder still escapes control characters, backslashes and quotes that end
    /// a string, so what it writes is always valid JSON. Readers take both forms.
    /// </summary>
    public static JavaScriptEncoder Encoder => JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>For a file a person may open: one member a line.</summary>
    public static JsonSerializerOptions Indented { get; } = new() { WriteIndented = true, Encoder = Encoder };

    /// <summary>For a text on one line, such as an analytics event or a value inside the store.</summary>
    public static JsonWriterOptions Compact { get; } = new() { Encoder = Encoder };
}
