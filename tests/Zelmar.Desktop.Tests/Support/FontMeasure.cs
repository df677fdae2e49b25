using Raylib_cs;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// How wide a text is drawn in one of the game's own fonts, as the window lays it out: the pen
/// moves by each glyph's advance, scaled from the size the glyphs were made at to the size drawn.
/// </summary>
internal static unsafe class FontMeasure
{
    private const int MeasuredPixels = 96;

    /// <summary>The width of the widest line of the text at the font size, in the same units as the size.</summary>
    public static float WidestLine(string fontFile, string text, float fontSize)
    {
        var codepoints = text.Where(static c => c != '\n').Distinct().Select(static c => (int)c).ToArray();
        var data = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", fontFile));
        var advances = new Dictionary<char, float>();
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, MeasuredPixels, wanted, codepoints.Length, FontType.Default);
            for (var i = 0; i < codepoints.Length; i++)
            {
                advances[(char)glyphs[i].Value] = glyphs[i].AdvanceX;
            }

            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }

        return text.Split('\n').Max(line => line.Sum(c => advances[c])) * fontSize / MeasuredPixels;
    }
}
