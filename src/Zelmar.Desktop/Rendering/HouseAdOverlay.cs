/*
 * Paints the house ad and tests clicks against it, working in canvas units with the origin at the
 * centre and y up. Draw layers the backdrop, the card, its tiles and text, the countdown bar and
 * the close button, converting positions to the window through Box and Text. HitsClose uses the
 * same CloseButton and Bar geometry, so picture and click areas move together. The ad's state and
 * remaining time come from HouseAdService; neither method checks IsShowing.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zelmar.Desktop.Services;
using Zelmar.Guessing;
using Zelmar.Platform;
using Color = Zelmar.Platform.Color;

namespace Zelmar.Desktop.Rendering;

/// <summary>Draws the house ad over the whole window and says where its close button is.</summary>
internal sealed class HouseAdOverlay(HouseAdService ads, FontSet fonts)
{
    private static readonly Color Backdrop = Color.FromBytes(20, 22, 32, 245);
    private static readonly Color Card = Color.FromBytes(250, 250, 252, 255);
    private static readonly Color Ink = Color.FromBytes(50, 50, 50, 255);
    private static readonly Color Subtle = Color.FromBytes(104, 108, 124, 255);
    private static readonly Sprite Rounded = new("ad_card", SpriteShape.RoundedRect, 0.08f);
    private static readonly Sprite Tile = new("ad_tile", SpriteShape.RoundedRect, 0.18f);
    private static readonly Sprite Disc = new("ad_disc", SpriteShape.Circle);
    private static readonly Sprite Cross = new("ad_cross", SpriteShape.Cross, 0f, 7f);
    /// <summary>
    /// Kept in Cyrillic and transliterated when drawn; the number of entries also sets the width of
    /// the tile row.
    /// </summary>
    private static readonly (char Letter, Color Color)[] Word =
    [
        ('З', Constants.green), ('Е', Constants.yellow), ('Л', Constants.gray), ('М', Constants.green), ('А', Constants.yellow), ('Р', Constants.green),
    ];

    public bool IsShowing => ads.Current is not null;

    /// <summary>The close button, in canvas units.</summary>
    public static (Vector2 Center, float Radius) CloseButton => (new Vector2(400f, 760f), 60f);

    /// <summary>The bar under the card's text, in canvas units: it counts down, then closes the ad.</summary>
    public static (Vector2 Center, Vector2 Size) Bar => (new Vector2(0f, -260f), new Vector2(760f, 130f));

    /// <param name="latin">Whether the game is shown in Latin letters, and the ad with it.</param>
    public void Draw(CanvasTransform transform, bool latin)
    {
        string Shown(string text) => latin ? SerbianLatin.Transliterate(text) : text;

        // Taken from the window and not from the transform, so the backdrop also covers the bars
        // beside the canvas.
        var screen = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawRectangleRec(screen, SpritePainter.ToRaylib(Backdrop));
        Box(Rounded, new Vector2(0f, 40f), new Vector2(920f, 1300f), Card, transform);

        var tile = 118f;
        var gap = 14f;
        // Centres the row, counting one gap fewer than tiles: 6 × 132 − 14 = 778, so left is −389
        // and the tile centres run from −330 to 330 in steps of 132.
        var left = -((Word.Length * (tile + gap)) - gap) / 2f;
        for (var i = 0; i < Word.Length; i++)
        {
            var center = new Vector2(left + (tile / 2f) + (i * (tile + gap)), 420f);
            Box(Tile, center, new Vector2(tile, tile), Word[i].Color, transform);
            Text(fonts.Bold, Shown(Word[i].Letter.ToString()), center, 74f, Color.White, transform);
        }

        Text(fonts.Bold, Shown("Погоди реч дана"), new Vector2(0f, 230f), 64f, Ink, transform);
        Text(fonts.Regular, Shown("Нова реч сваког дана,\nвежбање без краја\nи трка са сатом у слагању речи."), new Vector2(0f, 40f), 42f, Subtle, transform);
        // Read once, so the caption and the bar's colour agree within a frame. Rounding up shows
        // 4.2 seconds as 5 and keeps the countdown from showing 0 while time is left.
        var left5 = ads.SecondsLeft();
        var caption = left5 > 0
            ? "Награда за " + Math.Ceiling(left5).ToString(CultureInfo.InvariantCulture) + " s"
            : "Награда је твоја! Затвори оглас.";
        var (barCenter, barSize) = Bar;
        Box(Rounded, barCenter, barSize, left5 > 0 ? Constants.gray : Constants.green, transform);
        Text(fonts.Bold, Shown(caption), barCenter, 46f, Color.White, transform);

        var (closeCenter, radius) = CloseButton;
        Box(Disc, closeCenter, new Vector2(radius * 2f, radius * 2f), Color.FromBytes(236, 237, 242, 255), transform);
        Box(Cross, closeCenter, new Vector2(radius, radius), Ink, transform);
    }

    /// <summary>Whether a click there closes the ad: on the cross at any time, on the bar once it says so.</summary>
    public bool HitsClose(Vector2 canvasPoint)
    {
        // The point must already be in canvas units. The cross accepts clicks a little outside its
        // disc, up to 72 units from the centre for a radius of 60.
        var (center, radius) = CloseButton;
        if (Vector2.Distance(canvasPoint, center) <= radius * 1.2f)
        {
            return true;
        }

        var (barCenter, barSize) = Bar;
        var offset = Vector2.Abs(canvasPoint - barCenter);
        // The bar spans 380 units to either side of its centre and 65 above and below, edges
        // included. It reacts from the moment Draw would switch to the closing caption.
        return ads.SecondsLeft() <= 0 && offset.X <= barSize.X / 2f && offset.Y <= barSize.Y / 2f;
    }

    /// <summary>
    /// The centre goes through the transform, which flips y, while the size is only scaled; the
    /// rectangle's top-left corner is then half a size back from the centre.
    /// </summary>
    private static void Box(Sprite sprite, Vector2 center, Vector2 size, Color color, CanvasTransform transform)
    {
        var c = transform.ToWindow(center);
        var px = size * transform.Scale;
        SpritePainter.Draw(sprite, new Rectangle(c.X - (px.X / 2f), c.Y - (px.Y / 2f), px.X, px.Y), color, 1f, transform.Scale);
    }

    /// <summary>
    /// Width and type size are scaled alike, so the text keeps its proportion to the card; 900
    /// units is slightly less than the card's 920.
    /// </summary>
    private static void Text(FontFace face, string text, Vector2 center, float size, Color color, CanvasTransform transform)
        => TextPainter.Draw(face, text, transform.ToWindow(center), 900f * transform.Scale, size * transform.Scale, Vector2.One, TextAlign.Center, SpritePainter.ToRaylib(color));
}
