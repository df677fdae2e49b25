using Raylib_cs;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// The regular and bold faces of the bundled font, rasterised at a size that suits the window
/// so that text stays sharp; they are made again when the window grows or shrinks a lot.
/// </summary>
internal sealed class FontSet : IDisposable
{
    // Basic Latin for the odd English word and the digits, Cyrillic for everything Serbian, the
    // five letters with marks that Serbian Latin adds, and a few signs of print; every glyph
    // more makes the atlas larger.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string directory;

    // The regular face only ever sets running text, about half the height of the largest bold
    // letters (those of the tiles), so it is rasterised smaller.
    private const float RegularShare = 0.56f;

    public FontSet(string directory, int pixelSize)
    {
        this.directory = directory;
        Regular = Load("NotoSans-Regular.ttf", RegularSize(pixelSize));
        Bold = Load("NotoSans-Bold.ttf", pixelSize);
        PixelSize = pixelSize;
    }

    public FontFace Regular { get; private set; }

    public FontFace Bold { get; private set; }

    public int PixelSize { get; private set; }

    /// <summary>Rasterises again when the wanted size has moved far from the current one.</summary>
    public void Fit(int wantedPixelSize)
    {
        if (wantedPixelSize <= PixelSize * 1.25 && wantedPixelSize >= PixelSize * 0.8)
        {
            return;
        }

        Dispose();
        Regular = Load("NotoSans-Regular.ttf", RegularSize(wantedPixelSize));
        Bold = Load("NotoSans-Bold.ttf", wantedPixelSize);
        PixelSize = wantedPixelSize;
    }

    private static int RegularSize(int boldSize) => Math.Max(16, (int)MathF.Ceiling(boldSize * RegularShare));

    private FontFace Load(string file, int pixelSize) => new(Path.Combine(directory, file), pixelSize, Codepoints);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x45F; c++)
        {
            list.Add(c);
        }

        // Ć ć Č č Đ đ Š š Ž ž
        list.AddRange([0x106, 0x107, 0x10C, 0x10D, 0x110, 0x111, 0x160, 0x161, 0x17D, 0x17E]);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2605, 0x2606]);
        return [.. list];
    }
}

/// <summary>One rasterised face with a direct lookup from character to glyph.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private const int LookupSize = 0x2700;
    private readonly int[] glyphOf = new int[LookupSize];

    public FontFace(string path, int pixelSize, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The game's font is missing: {path}", path);
        }

        Font = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);

        // Text is drawn from the atlas only; the glyphs' own pictures would just sit in memory.
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            Raylib.UnloadImage(Font.Glyphs[i].Image);
            Font.Glyphs[i].Image = default;
        }

        Raylib.GenTextureMipmaps(ref Font.Texture);
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        var fallback = Raylib.GetGlyphIndex(Font, '?');
        Array.Fill(glyphOf, fallback);
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            var value = Font.Glyphs[i].Value;
            if (value is >= 0 and < LookupSize)
            {
                glyphOf[value] = i;
            }
        }
    }

    public Font Font;

    public float BaseSize => Font.BaseSize;

    public int GlyphIndex(char c) => c < LookupSize ? glyphOf[c] : glyphOf['?'];

    /// <summary>How far the pen moves after the character, at the face's own size.</summary>
    public float Advance(char c)
    {
        var i = GlyphIndex(c);
        var advance = Font.Glyphs[i].AdvanceX;
        return advance != 0 ? advance : Font.Recs[i].Width;
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
