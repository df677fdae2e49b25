/*
 * Turns a sprite's shape, colours and window rectangle into raylib primitives. ScreenRenderer
 * calls Draw for each image with a sprite that reaches into the clip; a switch on the shape either
 * makes the raylib call itself or hands over to a helper for that picture. The helpers place their
 * points as fractions of the rectangle, so a picture scales with it, and they share Line, Outline,
 * Center and Inset. Nothing is kept between calls, and later primitives paint over earlier ones,
 * so the order inside a shape matters. ToRaylib converts the colours here and also serves the
 * renderer's text and particles and the retained frame's background.
 */
using System.Numerics;
using Raylib_cs;
using Zelmar.Platform;
using RColor = Raylib_cs.Color;

namespace Zelmar.Desktop.Rendering;

/// <summary>Draws the shape sprites of the screen into a window rectangle.</summary>
internal static class SpritePainter
{
    /// <summary>
    /// Draws the sprite tinted; <paramref name="border"/> is the sprite's own border in the palette
    /// in force, and <paramref name="emptyFace"/> says the tint is an empty tile's, which shows it.
    /// </summary>
    public static void Draw(Sprite sprite, Rectangle rect, Zelmar.Platform.Color tint, Zelmar.Platform.Color border, bool emptyFace, float alpha, float pixelsPerUnit, float angle = 0f)
    {
        var fill = ToRaylib(tint, alpha);
        // There is no default case, so a shape not listed here draws nothing and raises no error.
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
            // The fill goes first because the outline lies within the same rectangle and would be
            // covered by it.
            case SpriteShape.BorderedRect:
                Raylib.DrawRectangleRounded(rect, sprite.Roundness, Segments(rect), fill);
                Outline(rect, sprite.Roundness, sprite.BorderWidth * pixelsPerUnit, ToRaylib(emptyFace ? border : Shade(tint), alpha));
                break;
            // Stroke widths follow the canvas scale but have a floor in pixels: a border of 2
            // units at half scale would be 1 pixel and is drawn at 1.5.
            case SpriteShape.BackspaceIcon:
                BackspaceIcon(rect, MathF.Max(1.5f, sprite.BorderWidth * pixelsPerUnit), fill);
                break;
            case SpriteShape.Circle:
                Raylib.DrawCircleV(Center(rect), MathF.Min(rect.Width, rect.Height) / 2f, fill);
                break;
            case SpriteShape.Star:
                Star(rect, fill);
                break;
            // A badge has no outline, so the border argument carries its own colour instead. At
            // width 100 the inset leaves a 44 pixel box for the tick, drawn 9 pixels thick.
            case SpriteShape.WinBadge:
                Raylib.DrawCircleV(Center(rect), MathF.Min(rect.Width, rect.Height) / 2f, BadgeFill(border, tint, alpha));
                Tick(Inset(rect, 0.28f), MathF.Max(2f, rect.Width * 0.09f), RColor.White);
                break;
            case SpriteShape.LostBadge:
                Raylib.DrawCircleV(Center(rect), MathF.Min(rect.Width, rect.Height) / 2f, BadgeFill(border, tint, alpha));
                Cross(Inset(rect, 0.32f), MathF.Max(2f, rect.Width * 0.09f), RColor.White);
                break;
            case SpriteShape.Cross:
                Cross(rect, MathF.Max(1.5f, sprite.BorderWidth * pixelsPerUnit), fill);
                break;
            // The corners run top left, bottom left, right middle, which is counterclockwise on
            // screen. Raylib's DrawTriangle needs that order; reversed, the triangle is culled and
            // nothing appears.
            case SpriteShape.PlayIcon:
                Raylib.DrawTriangle(
                    new Vector2(rect.X + (rect.Width * 0.15f), rect.Y),
                    new Vector2(rect.X + (rect.Width * 0.15f), rect.Y + rect.Height),
                    new Vector2(rect.X + rect.Width, rect.Y + (rect.Height / 2f)),
                    fill);
                break;
            case SpriteShape.BarsIcon:
                Bars(rect, fill);
                break;
            case SpriteShape.ShareIcon:
                Share(rect, MathF.Max(1.5f, rect.Width * 0.1f), fill);
                break;
            case SpriteShape.GearIcon:
                Gear(rect, fill);
                break;
            case SpriteShape.ChevronLeft:
            case SpriteShape.ChevronRight:
                Chevron(rect, MathF.Max(1.5f, sprite.BorderWidth * pixelsPerUnit), sprite.Shape == SpriteShape.ChevronLeft, fill);
                break;
            case SpriteShape.CalendarIcon:
                Calendar(rect, MathF.Max(1.5f, rect.Width * 0.09f), fill);
                break;
            // The arc covers 270 degrees, and the 90 degree gap moves round with the angle. The
            // stroke lies inside the rectangle: width 40 and thickness 4 give radii of 16 and 20.
            case SpriteShape.SpinnerArc:
                Raylib.DrawRing(Center(rect), (rect.Width / 2f) - MathF.Max(2f, sprite.BorderWidth * pixelsPerUnit), rect.Width / 2f, angle, angle + 270f, 24, fill);
                break;
        }
    }

    // A badge that names its own colour is drawn in it, tinted like any other picture.
    private static RColor BadgeFill(Zelmar.Platform.Color border, Zelmar.Platform.Color tint, float alpha)
        => ToRaylib(border.A > 0f ? border.Multiply(tint) : tint, alpha);

    private static Vector2 Center(Rectangle rect) => new(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));

    /// <summary>
    /// The fraction is taken off each side, so 0.28 leaves 44% of the width and height. It must
    /// stay below 0.5, or the size becomes zero or negative.
    /// </summary>
    private static Rectangle Inset(Rectangle rect, float fraction)
        => new(rect.X + (rect.Width * fraction), rect.Y + (rect.Height * fraction), rect.Width * (1f - (2f * fraction)), rect.Height * (1f - (2f * fraction)));

    /// <summary>
    /// DrawLineEx ends square, so a disc at each end rounds the stroke and fills the notch where
    /// two strokes meet. The discs reach half the thickness past the end points, which matters to
    /// ScreenRenderer.Bounds: it allows the sprite's border width in pixels plus 2 around the
    /// picture.
    /// </summary>
    private static void Line(Vector2 from, Vector2 to, float thickness, RColor color)
    {
        Raylib.DrawLineEx(from, to, thickness, color);
        Raylib.DrawCircleV(from, thickness / 2f, color);
        Raylib.DrawCircleV(to, thickness / 2f, color);
    }

    private static void Tick(Rectangle r, float thickness, RColor color)
    {
        var a = new Vector2(r.X, r.Y + (r.Height * 0.55f));
        var b = new Vector2(r.X + (r.Width * 0.38f), r.Y + (r.Height * 0.9f));
        var c = new Vector2(r.X + r.Width, r.Y + (r.Height * 0.12f));
        Line(a, b, thickness, color);
        Line(b, c, thickness, color);
    }

    private static void Cross(Rectangle r, float thickness, RColor color)
    {
        Line(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), thickness, color);
        Line(new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y), thickness, color);
    }

    private static void Chevron(Rectangle r, float thickness, bool left, RColor color)
    {
        // The right chevron mirrors the left one: 0.25 and 0.7 become 0.75 and 0.3, so a change to
        // one pair needs the same change in the other.
        var (tipX, backX) = left ? (r.X + (r.Width * 0.25f), r.X + (r.Width * 0.7f)) : (r.X + (r.Width * 0.75f), r.X + (r.Width * 0.3f));
        var tip = new Vector2(tipX, r.Y + (r.Height / 2f));
        Line(new Vector2(backX, r.Y + (r.Height * 0.1f)), tip, thickness, color);
        Line(tip, new Vector2(backX, r.Y + (r.Height * 0.9f)), thickness, color);
    }

    // A page with its binding across the top and two rows of days.
    private static void Calendar(Rectangle r, float thickness, RColor color)
    {
        // The page starts 12% down so that the two binding strokes, which run from the top edge to
        // 20%, stick out above it and end inside the solid band.
        var page = new Rectangle(r.X, r.Y + (r.Height * 0.12f), r.Width, r.Height * 0.88f);
        Outline(page, 0.25f, thickness, color);
        Raylib.DrawRectangleRounded(new Rectangle(page.X, page.Y, page.Width, page.Height * 0.3f), 0.5f, 6, color);
        foreach (var x in (ReadOnlySpan<float>)[0.3f, 0.7f])
        {
            Line(new Vector2(r.X + (r.Width * x), r.Y), new Vector2(r.X + (r.Width * x), r.Y + (r.Height * 0.2f)), thickness, color);
        }

        var dot = r.Width * 0.09f;
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Columns fall at 0.28, 0.50 and 0.72 of the width, even about the middle. Rows
                // fall at 0.55 and 0.79 of the page's height, below the band that ends at 0.3.
                Raylib.DrawCircleV(new Vector2(r.X + (r.Width * (0.28f + (0.22f * col))), page.Y + (page.Height * (0.55f + (0.24f * row)))), dot, color);
            }
        }
    }

    private static void Star(Rectangle rect, RColor color)
    {
        var center = Center(rect);
        var outer = MathF.Min(rect.Width, rect.Height) / 2f;
        var inner = outer * 0.46f;
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            // Ten points 36 degrees apart make the full turn. Y grows downwards, so -90 degrees is
            // the top: point 0 is the upper tip, and point 1, at -54 degrees, is the first notch.
            var angle = (-90f + (36f * i)) * MathF.PI / 180f;
            // The top tip reaches a full radius up, but the lowest tips only about 0.81 of it
            // down, so the points are shifted down by 6% to look centred.
            points[i] = center + new Vector2(MathF.Cos(angle) * radius, (MathF.Sin(angle) * radius) + (outer * 0.06f));
        }

        // The points run clockwise on screen, so the next one is passed before the current one to
        // give DrawTriangle its counterclockwise order. The remainder closes the star: after point
        // 9 comes point 0.
        for (var i = 0; i < points.Length; i++)
        {
            // Triangles wound clockwise on screen, as raylib draws them.
            Raylib.DrawTriangle(center, points[(i + 1) % points.Length], points[i], color);
        }
    }

    private static void Bars(Rectangle r, RColor color)
    {
        // Three bars and two gaps of 0.6 bar make 4.2 bar widths, so they fill the rectangle
        // exactly: at width 42 the bars are 10 wide and start at 0, 16 and 32.
        var width = r.Width / 4.2f;
        var heights = (ReadOnlySpan<float>)[0.45f, 1f, 0.7f];
        for (var i = 0; i < heights.Length; i++)
        {
            // Y is the bar's top edge, so its height is taken off the bottom edge to stand all the
            // bars on one base line.
            var h = r.Height * heights[i];
            Raylib.DrawRectangleRounded(new Rectangle(r.X + (i * width * 1.6f), r.Y + r.Height - h, width, h), 0.4f, 6, color);
        }
    }

    private static void Share(Rectangle r, float thickness, RColor color)
    {
        var a = new Vector2(r.X + (r.Width * 0.2f), r.Y + (r.Height * 0.5f));
        var b = new Vector2(r.X + (r.Width * 0.8f), r.Y + (r.Height * 0.15f));
        var c = new Vector2(r.X + (r.Width * 0.8f), r.Y + (r.Height * 0.85f));
        Raylib.DrawLineEx(a, b, thickness, color);
        Raylib.DrawLineEx(a, c, thickness, color);
        var dot = r.Width * 0.16f;
        // Drawn after the lines, the discs cover their square ends, so plain DrawLineEx is enough
        // here.
        Raylib.DrawCircleV(a, dot, color);
        Raylib.DrawCircleV(b, dot, color);
        Raylib.DrawCircleV(c, dot, color);
    }

    // The hole is left undrawn, so the button's face shows through it in any theme.
    private static void Gear(Rectangle r, RColor color)
    {
        var center = Center(r);
        var outer = MathF.Min(r.Width, r.Height) / 2f;
        var body = outer * 0.72f;
        Raylib.DrawRing(center, outer * 0.3f, body, 0f, 360f, 36, color);
        var tooth = new Vector2(outer * 0.36f, outer * 0.4f);
        for (var i = 0; i < 8; i++)
        {
            var angle = 45f * i;
            var radians = angle * MathF.PI / 180f;
            // Tooth centres sit at 0.8 of the outer radius, so each tooth spans 0.6 to 1.0 and
            // overlaps the body, which ends at 0.72, leaving no gap.
            var at = center + (new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (outer - (tooth.Y / 2f)));
            // The origin of half a tooth makes it turn about its own centre, and the extra 90
            // degrees point its longer side outwards.
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, tooth.X, tooth.Y), tooth / 2f, angle + 90f, color);
        }
    }

    /// <summary>
    /// Alpha scales only the colour's own opacity: an opaque colour at 0.72 becomes 184. Clamping
    /// comes before the cast, so a channel above 1 stays at 255 instead of wrapping.
    /// </summary>
    public static RColor ToRaylib(Zelmar.Platform.Color color, float alpha = 1f) => new(
        (byte)Math.Clamp(MathF.Round(color.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.A * alpha * 255f), 0f, 255f));

    // An evaluated tile gets a border a shade darker than its fill, so it reads as one solid piece.
    private static Zelmar.Platform.Color Shade(Zelmar.Platform.Color tint) => new(tint.R * 0.86f, tint.G * 0.86f, tint.B * 0.86f, tint.A);

    /// <summary>
    /// Corner smoothness grows with the shorter side: 60 pixels give 10 segments, anything under 42
    /// gives 6, and 144 or more gives 24.
    /// </summary>
    private static int Segments(Rectangle rect) => Math.Clamp((int)(MathF.Min(rect.Width, rect.Height) / 6f), 6, 24);

    private static void Outline(Rectangle rect, float roundness, float thickness, RColor color)
    {
        if (thickness <= 0f || rect.Height < 1f)
        {
            return;
        }

        // Raylib draws the line outside the rectangle; inset it so the border stays within the sprite.
        var inner = new Rectangle(rect.X + thickness, rect.Y + thickness, rect.Width - (2f * thickness), rect.Height - (2f * thickness));
        // A border at least half as thick as the shorter side leaves no inner rectangle, so no
        // line is drawn; a bordered sprite then shows only its fill.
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
        // The first point is repeated at the end, so the loop closes the outline, and the disc at
        // each segment's start rounds all five corners once.
        Span<Vector2> outline =
        [
            new(left, midY), new(shoulder, top), new(right, top), new(right, bottom), new(shoulder, bottom), new(left, midY),
        ];
        for (var i = 0; i < outline.Length - 1; i++)
        {
            Raylib.DrawLineEx(outline[i], outline[i + 1], thickness, color);
            Raylib.DrawCircleV(outline[i], thickness / 2f, color);
        }

        // The cross is centred on the part right of the shoulder, not on the whole icon, and
        // nudged right by 0.3 of the stroke.
        var crossCenter = new Vector2((shoulder + right) / 2f + (thickness * 0.3f), midY);
        var arm = rect.Height * 0.2f;
        Raylib.DrawLineEx(crossCenter + new Vector2(-arm, -arm), crossCenter + new Vector2(arm, arm), thickness, color);
        Raylib.DrawLineEx(crossCenter + new Vector2(-arm, arm), crossCenter + new Vector2(arm, -arm), thickness, color);
    }
}
