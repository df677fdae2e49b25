using Raylib_cs;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// The regular and bold faces of the bundled font, rasterised at a size that suits the window
/// so that text stays sharp; they are made again when the window grows or shrinks a lot.
/// </summary>
internal sealed class FontSet : IDisposable
{
    // Basic Latin for the odd English word and the digits, the Serbian Cyrillic alphabet, the
    // five letters with marks that Serbian Latin adds, and a few signs of print. Every glyph more
    // makes the atlases larger: Cyrillic letters that no Serbian text uses are left out, which at
    // 1080x1920 halves the regular face's atlas.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string directory;

    // The regular face only ever sets running text, about half the height of the largest bold
    // letters (those of the tiles), so it is rasterised smaller.
    private const float RegularShare = 0.56f;

    public FontSet(string directory, int pixelSize)
        : this(directory, Rasterise(directory, pixelSize))
    {
    }

    /// <summary>The faces from glyphs already rasterised (see <see cref="Rasterise"/>); needs the window's graphics context.</summary>
    public FontSet(string directory, Rasterised faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        this.directory = directory;
        Regular = new FontFace(faces.Regular);
        Bold = new FontFace(faces.Bold);
        PixelSize = faces.PixelSize;
    }

    /// <summary>Both faces rasterised into their atlases, on the processor alone.</summary>
    public sealed record Rasterised(RasterisedFace Regular, RasterisedFace Bold, int PixelSize);

    /// <summary>
    /// Rasterises both faces without touching the graphics context, so that it can run on
    /// another thread while the window opens.
    /// </summary>
    public static Rasterised Rasterise(string directory, int pixelSize) => new(
        RasterisedFace.Of(Path.Combine(directory, "NotoSans-Regular.ttf"), RegularSize(pixelSize), Codepoints),
        RasterisedFace.Of(Path.Combine(directory, "NotoSans-Bold.ttf"), pixelSize, Codepoints),
        pixelSize);

    public FontFace Regular { get; private set; }

    public FontFace Bold { get; private set; }

    public int PixelSize { get; private set; }

    /// <summary>The atlases' size in the graphics driver, two bytes a pixel and a third more for their smaller copies.</summary>
    public long AtlasBytes => Regular.AtlasBytes + Bold.AtlasBytes;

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

    private FontFace Load(string file, int pixelSize) => new(RasterisedFace.Of(Path.Combine(directory, file), pixelSize, Codepoints));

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

        foreach (var c in "АБВГДЂЕЖЗИЈКЛЉМНЊОПРСТЋУФХЦЧЏШабвгдђежзијклљмнњопрстћуфхцчџш")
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

    public FontFace(RasterisedFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        Font = face.Upload();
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

    public long AtlasBytes => (long)Font.Texture.Width * Font.Texture.Height * 2 * 4 / 3;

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

/// <summary>
/// A face's glyphs and their atlas with its smaller copies for distant text, made on the
/// processor; <see cref="Upload"/> turns them into a font in the window's graphics context.
/// </summary>
internal sealed unsafe class RasterisedFace
{
    // As raylib pads the glyphs of the fonts it loads, so that filtering never bleeds between them.
    private const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;
    private readonly int count;
    private readonly int baseSize;

    private RasterisedFace(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int baseSize)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        this.count = count;
        this.baseSize = baseSize;
    }

    public static RasterisedFace Of(string path, int pixelSize, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The game's font is missing: {path}", path);
        }

        var data = File.ReadAllBytes(path);
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, GlyphPadding, 0);

            // Text is drawn from the atlas only; the glyphs' own pictures would just sit in memory.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }

            Raylib.ImageMipmaps(&atlas);
            return new RasterisedFace(glyphs, recs, atlas, codepoints.Length, pixelSize);
        }
    }

    /// <summary>The font, its atlas now a texture; the pictures on the processor's side are freed. Once only.</summary>
    public Font Upload()
    {
        if (glyphs is null)
        {
            throw new InvalidOperationException("The face has been uploaded already.");
        }

        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        glyphs = null;
        recs = null;
        atlas = default;
        return font;
    }
}
