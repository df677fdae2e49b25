/*
 * Gives the screen's builders one shared Sprite for each picture, made once when the class is
 * first used. Most carry a shape but no face colour: the Image that shows a sprite sets its own
 * Tone or Color, so one picture can serve several roles. Widgets and Templates take their sprites
 * from here, and a change to an entry therefore shows wherever that entry is used.
 */
using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>The pictures of the screen, drawn as shapes so they stay crisp at any size.</summary>
internal static class Sprites
{
    /// <summary>
    /// A new tile starts with this picture, and its Cell holds the same instance as image_up. The
    /// three tile pictures share the shape and the value 0.12, and differ in the last number and
    /// the border tone.
    /// </summary>
    public static readonly Sprite TileUp = new("image_up", SpriteShape.BorderedRect, 0.12f, 6f, BorderTone: Tone.TileBorder);
    public static readonly Sprite TileDown = new("image_down", SpriteShape.BorderedRect, 0.12f, 7f, BorderTone: Tone.FilledTileBorder);
    public static readonly Sprite TileDownWrong = new("image_down_wrong", SpriteShape.BorderedRect, 0.12f, 9f, BorderTone: Tone.WrongTileBorder);
    /// <summary>
    /// Letter, enter and backspace keys all use this picture; their templates differ in size and
    /// face colour.
    /// </summary>
    public static readonly Sprite Key = new("key", SpriteShape.RoundedRect, 0.3f);
    public static readonly Sprite BackspaceIcon = new("backspace", SpriteShape.BackspaceIcon, 0f, 6f);
    public static readonly Sprite Fill = new("fill", SpriteShape.Rect);
    public static readonly Sprite LogoTile = new("logo_tile", SpriteShape.RoundedRect, 0.18f);
    public static readonly Sprite Button = new("button", SpriteShape.RoundedRect, 0.5f);
    /// <summary>
    /// Serves both the modal cards and the letter game's tiles in the statistics panel.
    /// </summary>
    public static readonly Sprite Card = new("card", SpriteShape.RoundedRect, 0.08f);
    public static readonly Sprite Disc = new("disc", SpriteShape.Circle);
    public static readonly Sprite Star = new("star", SpriteShape.Star);
    // The outcome pictures carry their own colours: the panel swaps the picture, not its tint.
    public static readonly Sprite WinBadge = new("win", SpriteShape.WinBadge, BorderTone: Tone.Right);
    public static readonly Sprite LostBadge = new("lost", SpriteShape.LostBadge, BorderTone: Tone.Absent);
    public static readonly Sprite PlayIcon = new("play", SpriteShape.PlayIcon);
    public static readonly Sprite BarsIcon = new("bars", SpriteShape.BarsIcon);
    public static readonly Sprite ShareIcon = new("share", SpriteShape.ShareIcon);
    public static readonly Sprite GearIcon = new("gear", SpriteShape.GearIcon);
    public static readonly Sprite CrossIcon = new("cross", SpriteShape.Cross, 0f, 7f);
    public static readonly Sprite Spinner = new("spinner", SpriteShape.SpinnerArc, 0f, 8f);
    public static readonly Sprite Bar = new("bar", SpriteShape.RoundedRect, 0.6f);
    public static readonly Sprite PreviousIcon = new("previous", SpriteShape.ChevronLeft, 0f, 8f);
    public static readonly Sprite NextIcon = new("next", SpriteShape.ChevronRight, 0f, 8f);
    public static readonly Sprite CalendarIcon = new("calendar", SpriteShape.CalendarIcon);
    public static readonly Sprite DayRing = new("day_ring", SpriteShape.RoundedOutline, 0.3f, 7f);
}
