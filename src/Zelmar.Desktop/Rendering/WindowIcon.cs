using System.Numerics;
using Raylib_cs;
using Zelmar.Screen;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// The window's icon: the logo's six tiles, three over three, each with its white letter,
/// painted in memory at the sizes a desktop asks for.
/// </summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>Paints the icon at every size, the letters in the bold face in <paramref name="boldFontFile"/>; it needs no window.</summary>
    public static byte[][] Paint(string boldFontFile)
    {
        byte[] font;
        try
        {
            font = File.ReadAllBytes(boldFontFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the face the tiles still make the icon, only without their letters.
            font = [];
        }

        return [.. Sizes.Select(size => Paint(size, font))];
    }

    /// <summary>Gives the open window the icon painted by <see cref="Paint(string)"/>.</summary>
    public static void Apply(byte[][] pixels)
    {
        var handles = pixels.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[Sizes.Length];
            for (var i = 0; i < Sizes.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The window library copies the pixels, so they need not outlive the call.
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var handle in handles)
            {
                handle.Free();
            }
        }
    }

    /// <summary>The icon at one size, as RGBA bytes, row by row from the top.</summary>
    internal static byte[] Paint(int size, byte[] font)
    {
        var pixels = new byte[size * size * 4];
        var tiles = Logo.Letters;
        var margin = size * 0.04f;
        var gap = size * 0.05f;
        var tile = (size - (2f * margin) - (2f * gap)) / 3f;
        var top = (size - (2f * tile) - gap) / 2f;
        var glyphs = font.Length > 0 && size >= 32 ? Glyphs(font, (int)(tile * 0.9f), tiles) : null;
        try
        {
            for (var i = 0; i < tiles.Count; i++)
            {
                var origin = new Vector2(margin + ((i % 3) * (tile + gap)), top + ((i / 3) * (tile + gap)));
                var color = Zelmar.Platform.Palette.Light[tiles[i].Tone];
                RoundedTile(pixels, size, origin, tile, tile * 0.18f, (color.R, color.G, color.B));
                if (glyphs is not null)
                {
                    Letter(pixels, size, glyphs[i], origin, tile);
                }
            }
        }
        finally
        {
            foreach (var glyph in glyphs ?? [])
            {
                Raylib.UnloadFontData(glyph, 1);
            }
        }

        return pixels;
    }

    private static GlyphInfo*[] Glyphs(byte[] font, int pixels, IReadOnlyList<(string Letter, Zelmar.Platform.Tone Tone)> tiles)
    {
        var glyphs = new GlyphInfo*[tiles.Count];
        fixed (byte* data = font)
        {
            for (var i = 0; i < tiles.Count; i++)
            {
                var codepoint = (int)tiles[i].Letter[0];
                glyphs[i] = Raylib.LoadFontData(data, font.Length, pixels, &codepoint, 1, FontType.Default);
            }
        }

        return glyphs;
    }

    /// <summary>A tile with rounded corners, its edge smoothed by how much of each pixel it covers.</summary>
    private static void RoundedTile(byte[] pixels, int size, Vector2 origin, float side, float radius, (float R, float G, float B) color)
    {
        for (var y = (int)origin.Y; y <= (int)(origin.Y + side) && y < size; y++)
        {
            for (var x = (int)origin.X; x <= (int)(origin.X + side) && x < size; x++)
            {
                var coverage = Coverage(new Vector2(x + 0.5f, y + 0.5f), origin, side, radius);
                if (coverage > 0f)
                {
                    Blend(pixels, size, x, y, color, coverage);
                }
            }
        }
    }

    // The signed distance to the rounded square's edge turned into the share of a pixel inside it.
    private static float Coverage(Vector2 point, Vector2 origin, float side, float radius)
    {
        var half = side / 2f;
        var local = Vector2.Abs(point - (origin + new Vector2(half))) - new Vector2(half - radius);
        var outside = Vector2.Max(local, Vector2.Zero).Length() + MathF.Min(MathF.Max(local.X, local.Y), 0f) - radius;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }

    private static void Letter(byte[] pixels, int size, GlyphInfo* glyph, Vector2 origin, float side)
    {
        if (glyph is null || glyph->Image.Data is null)
        {
            return;
        }

        // The glyph's picture holds its coverage, one byte a pixel; it is centred on the tile.
        var image = glyph->Image;
        var coverage = (byte*)image.Data;
        var left = (int)MathF.Round(origin.X + ((side - image.Width) / 2f));
        var top = (int)MathF.Round(origin.Y + ((side - image.Height) / 2f));
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (px, py) = (left + x, top + y);
                if (px >= 0 && py >= 0 && px < size && py < size)
                {
                    Blend(pixels, size, px, py, (1f, 1f, 1f), coverage[(y * image.Width) + x] / 255f);
                }
            }
        }
    }

    private static void Blend(byte[] pixels, int size, int x, int y, (float R, float G, float B) color, float alpha)
    {
        var at = ((y * size) + x) * 4;
        var below = pixels[at + 3] / 255f;
        var outAlpha = alpha + (below * (1f - alpha));
        if (outAlpha <= 0f)
        {
            return;
        }

        pixels[at] = Mix(color.R, pixels[at], alpha, below, outAlpha);
        pixels[at + 1] = Mix(color.G, pixels[at + 1], alpha, below, outAlpha);
        pixels[at + 2] = Mix(color.B, pixels[at + 2], alpha, below, outAlpha);
        pixels[at + 3] = (byte)MathF.Round(outAlpha * 255f);
    }

    private static byte Mix(float over, byte under, float alpha, float below, float outAlpha)
        => (byte)Math.Clamp(MathF.Round(((over * 255f * alpha) + (under * below * (1f - alpha))) / outAlpha), 0f, 255f);
}
