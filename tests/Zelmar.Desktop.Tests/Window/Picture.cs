using System.Numerics;
using Xunit;
using Color = Zelmar.Platform.Color;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// What a person sees in a part of a screenshot: a border of some colour, how much of it shows
/// a colour, dark ink, the shape of a letter; and the game's colours as a screenshot holds them.
/// </summary>
internal static class Picture
{
    private const int ColourTolerance = 14;
    private const int InkLevel = 110;
    private const int GlyphGrid = 8;

    public static bool IsNear((byte R, byte G, byte B) pixel, (byte R, byte G, byte B) colour)
        => Math.Abs(pixel.R - colour.R) <= ColourTolerance
            && Math.Abs(pixel.G - colour.G) <= ColourTolerance
            && Math.Abs(pixel.B - colour.B) <= ColourTolerance;

    public static bool IsInk((byte R, byte G, byte B) pixel) => pixel.R < InkLevel && pixel.G < InkLevel && pixel.B < InkLevel;

    /// <summary>
    /// The share of places along the straight middle of each side of the box where the colour
    /// shows within a few pixels of the edge; rounded corners are left out.
    /// </summary>
    public static double BorderShare(XwdImage image, WindowBox box, (byte R, byte G, byte B) colour)
    {
        var depth = Math.Max(4, (int)(Math.Min(box.Size.X, box.Size.Y) * 0.08f));
        var (left, top) = ((int)MathF.Round(box.Left), (int)MathF.Round(box.Top));
        var (right, bottom) = ((int)MathF.Round(box.Left + box.Size.X) - 1, (int)MathF.Round(box.Top + box.Size.Y) - 1);
        var places = 0;
        var found = 0;
        for (var t = 0.2f; t <= 0.8f; t += 0.05f)
        {
            var x = (int)(box.Left + (box.Size.X * t));
            var y = (int)(box.Top + (box.Size.Y * t));
            foreach (var (startX, startY, stepX, stepY) in new[] { (x, top - 1, 0, 1), (x, bottom + 1, 0, -1), (left - 1, y, 1, 0), (right + 1, y, -1, 0) })
            {
                places++;
                for (var d = 0; d <= depth; d++)
                {
                    var (px, py) = (startX + (d * stepX), startY + (d * stepY));
                    if (px >= 0 && py >= 0 && px < image.Width && py < image.Height && IsNear(image.Pixel(px, py), colour))
                    {
                        found++;
                        break;
                    }
                }
            }
        }

        return (double)found / places;
    }

    public static int InkPixels(XwdImage image, WindowBox box)
    {
        var count = 0;
        ForEachPixel(image, box, (_, _, pixel) => count += IsInk(pixel) ? 1 : 0);
        return count;
    }

    /// <summary>
    /// The ink of the box fitted to its own bounds and laid on a small grid, so that the same
    /// letter drawn at two sizes gives nearly the same figure.
    /// </summary>
    public static double[] Glyph(XwdImage image, WindowBox box)
    {
        var (minX, minY, maxX, maxY) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        ForEachPixel(image, box, (x, y, pixel) =>
        {
            if (IsInk(pixel))
            {
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
        });
        var cells = new double[GlyphGrid * GlyphGrid];
        if (minX > maxX)
        {
            return cells;
        }

        var counts = new int[cells.Length];
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var cell = (Math.Min(GlyphGrid - 1, (y - minY) * GlyphGrid / (maxY - minY + 1)) * GlyphGrid)
                    + Math.Min(GlyphGrid - 1, (x - minX) * GlyphGrid / (maxX - minX + 1));
                counts[cell]++;
                cells[cell] += IsInk(image.Pixel(x, y)) ? 1 : 0;
            }
        }

        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = counts[i] == 0 ? 0 : cells[i] / counts[i];
        }

        return cells;
    }

    /// <summary>1 for the same figure, lower the more two glyphs differ.</summary>
    public static double Likeness(double[] a, double[] b) => 1.0 - a.Zip(b, (x, y) => Math.Abs(x - y)).Average();

    public static (byte R, byte G, byte B) Rgb(Color color) => (Byte(color.R), Byte(color.G), Byte(color.B));

    public static (byte R, byte G, byte B) Blend((byte R, byte G, byte B) top, (byte R, byte G, byte B) below, float alpha)
        => ((byte)MathF.Round((top.R * alpha) + (below.R * (1 - alpha))),
            (byte)MathF.Round((top.G * alpha) + (below.G * (1 - alpha))),
            (byte)MathF.Round((top.B * alpha) + (below.B * (1 - alpha))));

    public static int Brightest((byte R, byte G, byte B) pixel) => Math.Max(pixel.R, Math.Max(pixel.G, pixel.B));

    /// <summary>The cards are pure white; the page (244, 245, 249) is not.</summary>
    public static bool IsWhite((byte R, byte G, byte B) pixel) => pixel is { R: >= 252, G: >= 252, B: >= 252 };

    /// <summary>
    /// Under the backdrop of a panel (24, 26, 36 at 150 of 255) even white comes out no
    /// brighter than 126.
    /// </summary>
    public static bool IsDimmed((byte R, byte G, byte B) pixel) => Brightest(pixel) <= 140;

    /// <summary>Within a few levels of the colour: for faint tints that the usual tolerance would not tell apart.</summary>
    public static bool IsClose((byte R, byte G, byte B) pixel, (byte R, byte G, byte B) colour, int tolerance)
        => Math.Abs(pixel.R - colour.R) <= tolerance && Math.Abs(pixel.G - colour.G) <= tolerance && Math.Abs(pixel.B - colour.B) <= tolerance;

    public static double Share(XwdImage image, WindowBox box, (byte R, byte G, byte B) colour)
        => Share(image, Grid(box.Inner(0.96f, 0.96f), 2f), pixel => IsNear(pixel, colour));

    public static double Share(XwdImage image, IEnumerable<Vector2> points, Func<(byte R, byte G, byte B), bool> test)
    {
        var (all, found) = (0, 0);
        foreach (var p in points)
        {
            if (p.X < 0 || p.Y < 0 || p.X >= image.Width || p.Y >= image.Height)
            {
                continue;
            }

            all++;
            found += test(image.Pixel((int)p.X, (int)p.Y)) ? 1 : 0;
        }

        return all == 0 ? 0 : (double)found / all;
    }

    public static IEnumerable<Vector2> Grid(WindowBox box, float step)
    {
        for (var y = box.Top; y < box.Top + box.Size.Y; y += step)
        {
            for (var x = box.Left; x < box.Left + box.Size.X; x += step)
            {
                yield return new Vector2(x, y);
            }
        }
    }

    public static bool Inside(WindowBox box, Vector2 point)
        => point.X >= box.Left && point.X <= box.Left + box.Size.X && point.Y >= box.Top && point.Y <= box.Top + box.Size.Y;

    public static WindowBox Grow(WindowBox box, float pixels) => new(box.Center, box.Size + new Vector2(pixels, pixels));

    /// <summary>The dark pixels of the box and how wide they spread, as a share of its width.</summary>
    public static (int Pixels, double WidthShare) Ink(XwdImage image, WindowBox box, Func<(byte R, byte G, byte B), bool> isInk)
    {
        var (pixels, left, right) = (0, int.MaxValue, int.MinValue);
        foreach (var p in Grid(box, 1f))
        {
            if (p.X >= 0 && p.Y >= 0 && p.X < image.Width && p.Y < image.Height && isInk(image.Pixel((int)p.X, (int)p.Y)))
            {
                (pixels, left, right) = (pixels + 1, Math.Min(left, (int)p.X), Math.Max(right, (int)p.X));
            }
        }

        return (pixels, pixels == 0 ? 0 : (right - left + 1) / box.Size.X);
    }

    private static byte Byte(float channel) => (byte)MathF.Round(channel * 255f);

    private static void ForEachPixel(XwdImage image, WindowBox box, Action<int, int, (byte R, byte G, byte B)> visit)
    {
        var x0 = Math.Max(0, (int)MathF.Ceiling(box.Left));
        var y0 = Math.Max(0, (int)MathF.Ceiling(box.Top));
        var x1 = Math.Min(image.Width - 1, (int)MathF.Floor(box.Left + box.Size.X));
        var y1 = Math.Min(image.Height - 1, (int)MathF.Floor(box.Top + box.Size.Y));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                visit(x, y, image.Pixel(x, y));
            }
        }
    }

    /// <summary>How many pixels of two pictures of one size differ, and the box they lie in.</summary>
    public static (int Count, string Box) Differences(XwdImage a, XwdImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var (count, left, top, right, bottom) = (0, int.MaxValue, int.MaxValue, -1, -1);
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (a.Pixel(x, y) != b.Pixel(x, y))
                {
                    count++;
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }

        return (count, count == 0 ? "nothing" : $"x {left}..{right}, y {top}..{bottom}");
    }

    /// <summary>
    /// How many pixels of <paramref name="a"/> have no pixel near their colour at or beside
    /// their place in <paramref name="b"/>, and the box they lie in: pictures drawn half a pixel
    /// apart match, a band or a stale picture does not.
    /// </summary>
    public static (int Count, string Box) DifferencesBeyondAPixel(XwdImage a, XwdImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var (count, left, top, right, bottom) = (0, int.MaxValue, int.MaxValue, -1, -1);
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (!MatchesNearby(a.Pixel(x, y), b, x, y))
                {
                    count++;
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }

        return (count, count == 0 ? "nothing" : $"x {left}..{right}, y {top}..{bottom}");
    }

    private static bool MatchesNearby((byte R, byte G, byte B) pixel, XwdImage image, int x, int y)
    {
        for (var dy = Math.Max(0, y - 1); dy <= Math.Min(image.Height - 1, y + 1); dy++)
        {
            for (var dx = Math.Max(0, x - 1); dx <= Math.Min(image.Width - 1, x + 1); dx++)
            {
                var other = image.Pixel(dx, dy);
                if (Math.Abs(pixel.R - other.R) <= 40 && Math.Abs(pixel.G - other.G) <= 40 && Math.Abs(pixel.B - other.B) <= 40)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
