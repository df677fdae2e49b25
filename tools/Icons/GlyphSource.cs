using Raylib_cs;

namespace Zelmar.Tools.Icons;

/// <summary>Letters of the bold face rasterised on the processor (no window needed), as coverage maps.</summary>
internal sealed unsafe class GlyphSource
{
    private readonly byte[] fontData;

    public GlyphSource(string fontPath)
    {
        fontData = File.ReadAllBytes(fontPath);
    }

    /// <summary>The letter's coverage, one byte a pixel, cropped to its ink.</summary>
    public (byte[] Coverage, int Width, int Height) Rasterise(char letter, int pixelSize)
    {
        var codepoint = (int)letter;
        fixed (byte* data = fontData)
        {
            var glyph = Raylib.LoadFontData(data, fontData.Length, pixelSize, &codepoint, 1, FontType.Default);
            try
            {
                var image = glyph[0].Image;
                var coverage = new byte[image.Width * image.Height];
                new ReadOnlySpan<byte>(image.Data, coverage.Length).CopyTo(coverage);
                return (coverage, image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadFontData(glyph, 1);
            }
        }
    }
}
