using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>Colours of the screen layout that are not part of the game's own colour table.</summary>
internal static class Palette
{
    public static readonly Color Page = Color.FromBytes(244, 245, 249, 255);
    public static readonly Color TileBorder = Color.FromBytes(211, 214, 223, 255);
    public static readonly Color FilledTileBorder = Color.FromBytes(135, 139, 156, 255);
    public static readonly Color WrongTileBorder = Color.FromBytes(214, 69, 69, 255);
    public static readonly Color ActionKey = Color.FromBytes(207, 211, 220, 255);
    public static readonly Color SubtleText = Color.FromBytes(104, 108, 124, 255);
    public static readonly Color Ink = Color.FromBytes(50, 50, 50, 255);
    public static readonly Color Dim = Color.FromBytes(24, 26, 36, 150);
    public static readonly Color CardFace = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color SoftButton = Color.FromBytes(236, 237, 242, 255);
    public static readonly Color LetterGame = Color.FromBytes(155, 81, 181, 255);

    // The letter game's counter in its last seconds; white on it still reads at better than 4.5:1.
    public static readonly Color CounterRunningOut = Color.FromBytes(200, 50, 50, 255);
    public static readonly Color Toast = Color.FromBytes(40, 42, 54, 255);
    public static readonly Color Gold = Color.FromBytes(242, 182, 50, 255);
    public static readonly Color StarOff = Color.FromBytes(214, 217, 226, 255);
    public static readonly Color Bar = Color.FromBytes(96, 103, 132, 255);

    // Darker than the tiles' green, so that a white count on it reads at better than 4.5:1.
    public static readonly Color WonBar = Color.FromBytes(61, 122, 48, 255);
}
