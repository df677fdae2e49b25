using Zelmar.Platform;

namespace Zelmar.Guessing;

/// <summary>The game's fixed colours.</summary>
public static class Constants
{
    public static readonly Color yellow = Color.FromBytes(228, 180, 50, 255);
    public static readonly Color green = Color.FromBytes(114, 166, 92, 255);
    public static readonly Color gray = Color.FromBytes(96, 103, 132, 255);
    public static readonly Color neutral = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color bg_color = Color.FromBytes(231, 232, 237, 255);
    public static readonly Color default_text_color = Color.FromBytes(50, 50, 50, 255);

    // The mode tints are meant to be faint washes over the board's background, hence alpha 15.
    public static readonly Color background_practice = Color.FromBytes(101, 182, 72, 15);
    public static readonly Color background_guesswords = Color.FromBytes(182, 0, 182, 15);
}
