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
}
