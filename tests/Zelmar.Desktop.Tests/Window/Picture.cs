namespace Zelmar.Desktop.Tests.Window;

/// <summary>What a person sees in a part of a screenshot: a border of some colour, dark ink, the shape of a letter.</summary>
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
}
