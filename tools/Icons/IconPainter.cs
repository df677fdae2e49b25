namespace Zelmar.Tools.Icons;

/// <summary>
/// The icon: the logo's first four tiles, З Е over Л М, in their colours with white letters;
/// below 48 pixels four letters blur together, so the small sizes show the З tile alone.
/// </summary>
internal static class IconPainter
{
    // The logo's colours (green, yellow, gray) and its tile roundness; the letters a little larger
    // than the logo's, as an icon is seen small.
    private static readonly (char Letter, byte R, byte G, byte B)[] Grid =
    [
        ('З', 114, 166, 92), ('Е', 228, 180, 50), ('Л', 96, 103, 132), ('М', 114, 166, 92),
    ];

    private const float Roundness = 0.18f;
    private const float LetterShare = 0.8f;
    private const int Samples = 4;

    /// <summary>The picture as RGBA bytes, row by row from the top.</summary>
    public static byte[] Paint(int size, GlyphSource glyphs)
    {
        var pixels = new byte[size * size * 4];
        var margin = size * 0.04f;
        if (size < 48)
        {
            Tile(pixels, size, margin, margin, size - (2 * margin), Grid[0], glyphs);
            return pixels;
        }

        var gap = size * 0.06f;
        var tile = (size - (2 * margin) - gap) / 2f;
        for (var i = 0; i < Grid.Length; i++)
        {
            var x = margin + ((i % 2) * (tile + gap));
            var y = margin + ((i / 2) * (tile + gap));
            Tile(pixels, size, x, y, tile, Grid[i], glyphs);
        }

        return pixels;
    }

    private static void Tile(byte[] pixels, int size, float left, float top, float side, (char Letter, byte R, byte G, byte B) tile, GlyphSource glyphs)
    {
        var radius = Roundness * side / 2f;
        for (var y = (int)top; y < Math.Min(size, (int)MathF.Ceiling(top + side)); y++)
        {
            for (var x = (int)left; x < Math.Min(size, (int)MathF.Ceiling(left + side)); x++)
            {
                var cover = Coverage(x, y, left, top, side, radius);
                if (cover > 0f)
                {
                    Blend(pixels, size, x, y, tile.R, tile.G, tile.B, cover);
                }
            }
        }

        var (ink, width, height) = glyphs.Rasterise(tile.Letter, Math.Max(6, (int)MathF.Round(side * LetterShare)));
        var originX = (int)MathF.Round(left + ((side - width) / 2f));
        var originY = (int)MathF.Round(top + ((side - height) / 2f));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (px, py) = (originX + x, originY + y);
                if (px >= 0 && py >= 0 && px < size && py < size && ink[(y * width) + x] > 0)
                {
                    Blend(pixels, size, px, py, 255, 255, 255, ink[(y * width) + x] / 255f);
                }
            }
        }
    }

    // The share of the pixel inside the rounded square, from a grid of samples.
    private static float Coverage(int x, int y, float left, float top, float side, float radius)
    {
        var inside = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                var px = x + ((sx + 0.5f) / Samples) - left;
                var py = y + ((sy + 0.5f) / Samples) - top;
                if (px < 0 || py < 0 || px > side || py > side)
                {
                    continue;
                }

                var dx = MathF.Max(0f, MathF.Max(radius - px, px - (side - radius)));
                var dy = MathF.Max(0f, MathF.Max(radius - py, py - (side - radius)));
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    inside++;
                }
            }
        }

        return inside / (float)(Samples * Samples);
    }

    // Source over: the colour laid over what is there with the given opacity.
    private static void Blend(byte[] pixels, int size, int x, int y, byte r, byte g, byte b, float alpha)
    {
        var at = ((y * size) + x) * 4;
        var below = pixels[at + 3] / 255f;
        var outAlpha = alpha + (below * (1f - alpha));
        if (outAlpha <= 0f)
        {
            return;
        }

        pixels[at] = Mix(r, pixels[at], alpha, below, outAlpha);
        pixels[at + 1] = Mix(g, pixels[at + 1], alpha, below, outAlpha);
        pixels[at + 2] = Mix(b, pixels[at + 2], alpha, below, outAlpha);
        pixels[at + 3] = (byte)MathF.Round(outAlpha * 255f);
    }

    private static byte Mix(byte over, byte under, float alpha, float below, float outAlpha)
        => (byte)MathF.Round(((over * alpha) + (under * below * (1f - alpha))) / outAlpha);
}
