using System.Numerics;
using Raylib_cs;
using Zelmar.Platform;
using RColor = Raylib_cs.Color;

namespace Zelmar.Desktop.Rendering;

/// <summary>Draws the shape sprites of the screen into a window rectangle.</summary>
internal static class SpritePainter
{
    public static void Draw(Sprite sprite, Rectangle rect, Zelmar.Platform.Color tint, float alpha, float pixelsPerUnit)
    {
        var fill = ToRaylib(tint, alpha);
        switch (sprite.Shape)
        {
            case SpriteShape.Rect:
                Raylib.DrawRectangleRec(rect, fill);
                break;
            case SpriteShape.RoundedRect:
                Raylib.DrawRectangleRounded(rect, sprite.Roundness, Segments(rect), fill);
                break;
            case SpriteShape.RoundedOutline:
                Outline(rect, sprite.Roundness, sprite.BorderWidth * pixelsPerUnit, fill);
                break;
            case SpriteShape.BorderedRect:
                Raylib.DrawRectangleRounded(rect, sprite.Roundness, Segments(rect), fill);
                Outline(rect, sprite.Roundness, sprite.BorderWidth * pixelsPerUnit, ToRaylib(BorderColor(sprite, tint), alpha));
                break;
            case SpriteShape.BackspaceIcon:
                BackspaceIcon(rect, MathF.Max(1.5f, sprite.BorderWidth * pixelsPerUnit), fill);
                break;
        }
    }

    public static RColor ToRaylib(Zelmar.Platform.Color color, float alpha = 1f) => new(
        (byte)Math.Clamp(MathF.Round(color.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.A * alpha * 255f), 0f, 255f));

    /// <summary>
    /// A white tile shows the sprite's own border; a coloured one gets a border a shade darker
    /// than its fill, so an evaluated tile reads as one solid piece.
    /// </summary>
    private static Zelmar.Platform.Color BorderColor(Sprite sprite, Zelmar.Platform.Color tint)
    {
        var isWhite = tint.R > 0.99f && tint.G > 0.99f && tint.B > 0.99f;
        return isWhite ? sprite.BorderColor : new Zelmar.Platform.Color(tint.R * 0.86f, tint.G * 0.86f, tint.B * 0.86f, tint.A);
    }

    private static int Segments(Rectangle rect) => Math.Clamp((int)(MathF.Min(rect.Width, rect.Height) / 6f), 6, 24);

    private static void Outline(Rectangle rect, float roundness, float thickness, RColor color)
    {
        if (thickness <= 0f || rect.Height < 1f)
        {
            return;
        }

        // Raylib draws the line outside the rectangle; inset it so the border stays within the sprite.
        var inner = new Rectangle(rect.X + thickness, rect.Y + thickness, rect.Width - (2f * thickness), rect.Height - (2f * thickness));
        if (inner.Width <= 0f || inner.Height <= 0f)
        {
            return;
        }

        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Segments(rect), thickness, color);
    }

    private static void BackspaceIcon(Rectangle rect, float thickness, RColor color)
    {
        var left = rect.X;
        var right = rect.X + rect.Width;
        var top = rect.Y;
        var bottom = rect.Y + rect.Height;
        var midY = rect.Y + (rect.Height / 2f);
        var shoulder = left + (rect.Height * 0.45f);
        Span<Vector2> outline =
        [
            new(left, midY), new(shoulder, top), new(right, top), new(right, bottom), new(shoulder, bottom), new(left, midY),
        ];
        for (var i = 0; i < outline.Length - 1; i++)
        {
            Raylib.DrawLineEx(outline[i], outline[i + 1], thickness, color);
            Raylib.DrawCircleV(outline[i], thickness / 2f, color);
        }

        var crossCenter = new Vector2((shoulder + right) / 2f + (thickness * 0.3f), midY);
        var arm = rect.Height * 0.2f;
        Raylib.DrawLineEx(crossCenter + new Vector2(-arm, -arm), crossCenter + new Vector2(arm, arm), thickness, color);
        Raylib.DrawLineEx(crossCenter + new Vector2(-arm, arm), crossCenter + new Vector2(arm, -arm), thickness, color);
    }
}
