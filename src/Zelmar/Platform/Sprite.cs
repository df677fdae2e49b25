namespace Zelmar.Platform;

/// <summary>The kinds of picture the renderer knows how to draw.</summary>
public enum SpriteShape
{
    /// <summary>A filled rounded rectangle.</summary>
    RoundedRect,

    /// <summary>A rounded rectangle drawn as an outline only.</summary>
    RoundedOutline,

    /// <summary>A filled rounded rectangle with a border of <see cref="Sprite.BorderColor"/>.</summary>
    BorderedRect,

    /// <summary>The Backspace icon: an arrow-shaped outline with a cross.</summary>
    BackspaceIcon,

    /// <summary>A plain rectangle filling the view.</summary>
    Rect,

    /// <summary>A filled circle (an ellipse in a view that is not square).</summary>
    Circle,

    /// <summary>A five-pointed star.</summary>
    Star,

    /// <summary>A filled circle with a white tick: a won game.</summary>
    WinBadge,

    /// <summary>A filled circle with a white cross: a lost game.</summary>
    LostBadge,

    /// <summary>A play triangle: the next game costs a video.</summary>
    PlayIcon,

    /// <summary>Three rising bars: the statistics.</summary>
    BarsIcon,

    /// <summary>Two linked boxes: sharing.</summary>
    ShareIcon,

    /// <summary>A toothed wheel with a hole: the options.</summary>
    GearIcon,

    /// <summary>A cross of two strokes: close.</summary>
    Cross,

    /// <summary>An arc turned by the view's <see cref="Spinner"/>.</summary>
    SpinnerArc,

    /// <summary>A chevron pointing left: back a page.</summary>
    ChevronLeft,

    /// <summary>A chevron pointing right: on a page.</summary>
    ChevronRight,

    /// <summary>A page of a calendar: the archive of earlier days.</summary>
    CalendarIcon,
}

/// <summary>
/// A picture drawn as a shape, so that it is crisp at any window size. The image's colour
/// tints the fill; the border keeps its own colour, fixed or by role in the palette in force.
/// </summary>
public sealed record Sprite(
    string Name,
    SpriteShape Shape,
    float Roundness = 0.2f,
    float BorderWidth = 0f,
    Color BorderColor = default,
    Tone? BorderTone = null);
