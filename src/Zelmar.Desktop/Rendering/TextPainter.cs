using System.Numerics;
using Raylib_cs;
using Zelmar.Platform;
using RColor = Raylib_cs.Color;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// Draws labels glyph by glyph from the rasterised faces, line by line, without making a
/// string or a buffer per frame.
/// </summary>
internal static class TextPainter
{
    private const float LineSpacing = 1.2f;

    public static float MeasureLine(FontFace face, ReadOnlySpan<char> line, float pixelSize)
    {
        var width = 0f;
        foreach (var c in line)
        {
            width += face.Advance(c);
        }

        return width * pixelSize / face.BaseSize;
    }

    /// <summary>
    /// Draws the text centred vertically on <paramref name="center"/>; squashed by
    /// <paramref name="squash"/> (a flip turns text edge-on like the tile under it).
    /// </summary>
    public static void Draw(
        FontFace face,
        ReadOnlySpan<char> text,
        Vector2 center,
        float boxWidth,
        float pixelSize,
        Vector2 squash,
        TextAlign align,
        RColor color)
    {
        var transformed = MathF.Abs(squash.X - 1f) > 0.001f || MathF.Abs(squash.Y - 1f) > 0.001f;
        var origin = center;
        if (transformed)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(center.X, center.Y, 0f);
            Rlgl.Scalef(squash.X, squash.Y, 1f);
            origin = Vector2.Zero;
        }

        var lines = CountLines(text);
        var lineHeight = pixelSize * LineSpacing;
        var y = origin.Y - (((lines - 1) * lineHeight) + pixelSize) / 2f;
        var rest = text;
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            DrawLine(face, line, origin.X, y, boxWidth, pixelSize, align, color);
            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
            y += lineHeight;
        }

        if (transformed)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>
    /// The window rectangle the text's ink can reach when drawn as <see cref="Draw"/> draws it,
    /// with room for the letters that reach above the capitals or below the line.
    /// </summary>
    /// <summary>
    /// Where a line's pixels can differ from those of the line it replaces, drawn at the same
    /// place: the reach of the characters between their common start and their common end,
    /// when both lines are one line of the same width (as a countdown's digits are), so that
    /// the characters around them stand where they stood. Null when the change moves more.
    /// </summary>
    public static Rectangle? ChangedSpan(FontFace face, ReadOnlySpan<char> before, ReadOnlySpan<char> after, Vector2 center, float boxWidth, float pixelSize, TextAlign align)
    {
        ArgumentNullException.ThrowIfNull(face);
        if (before.Contains('\n') || after.Contains('\n'))
        {
            return null;
        }

        var width = MeasureLine(face, after, pixelSize);
        if (align != TextAlign.Left && MathF.Abs(width - MeasureLine(face, before, pixelSize)) > 0.01f)
        {
            return null;
        }

        var start = before.CommonPrefixLength(after);
        var end = 0;
        while (end < before.Length - start && end < after.Length - start && before[before.Length - 1 - end] == after[after.Length - 1 - end])
        {
            end++;
        }

        var left = align switch
        {
            TextAlign.Left => center.X - (boxWidth / 2f),
            TextAlign.Right => center.X + (boxWidth / 2f) - width,
            _ => center.X - (width / 2f),
        };
        var from = left + MeasureLine(face, after[..start], pixelSize);
        var to = left + MathF.Max(MeasureLine(face, after[..^end], pixelSize), MeasureLine(face, before[..^end], pixelSize));
        var pad = pixelSize * 0.35f;
        var halfHeight = (pixelSize / 2f) + pad;
        return new Rectangle(from - pad, center.Y - halfHeight, to - from + (2f * pad), 2f * halfHeight);
    }

    public static Rectangle Bounds(FontFace face, ReadOnlySpan<char> text, Vector2 center, float boxWidth, float pixelSize, Vector2 squash, TextAlign align)
    {
        var widest = 0f;
        var rest = text;
        while (true)
        {
            var end = rest.IndexOf('\n');
            widest = MathF.Max(widest, MeasureLine(face, end < 0 ? rest : rest[..end], pixelSize));
            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
        }

        var height = ((CountLines(text) - 1) * pixelSize * LineSpacing) + pixelSize;
        var (left, right) = align switch
        {
            TextAlign.Left => (-boxWidth / 2f, (-boxWidth / 2f) + widest),
            TextAlign.Right => ((boxWidth / 2f) - widest, boxWidth / 2f),
            _ => (-widest / 2f, widest / 2f),
        };
        var pad = pixelSize * 0.35f;
        var halfHeight = (height / 2f) + pad;
        return new Rectangle(
            center.X + ((left - pad) * squash.X),
            center.Y - (halfHeight * squash.Y),
            (right - left + (2f * pad)) * squash.X,
            2f * halfHeight * squash.Y);
    }

    private static int CountLines(ReadOnlySpan<char> text)
    {
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        return lines;
    }

    private static void DrawLine(FontFace face, ReadOnlySpan<char> line, float centerX, float top, float boxWidth, float pixelSize, TextAlign align, RColor color)
    {
        var width = MeasureLine(face, line, pixelSize);
        var x = align switch
        {
            TextAlign.Left => centerX - (boxWidth / 2f),
            TextAlign.Right => centerX + (boxWidth / 2f) - width,
            _ => centerX - (width / 2f),
        };
        var scale = pixelSize / face.BaseSize;
        foreach (var c in line)
        {
            if (c != ' ')
            {
                Raylib.DrawTextCodepoint(face.Font, c, new Vector2(x, top), pixelSize, color);
            }

            x += face.Advance(c) * scale;
        }
    }
}
