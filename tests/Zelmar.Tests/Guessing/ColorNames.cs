using Zelmar.Guessing;
using Zelmar.Platform;

namespace Zelmar.Tests.Guessing;

/// <summary>The colours of the game by the names the case tables use.</summary>
internal static class ColorNames
{
    private static readonly Dictionary<string, Color> Colors = new(StringComparer.Ordinal)
    {
        ["yellow"] = Constants.yellow,
        ["green"] = Constants.green,
        ["gray"] = Constants.gray,
        ["neutral"] = Constants.neutral,
        ["bg_color"] = Constants.bg_color,
        ["default_text_color"] = Constants.default_text_color,
        ["background_practice"] = Constants.background_practice,
        ["background_guesswords"] = Constants.background_guesswords,
        ["white"] = Color.White,
    };

    public static Color Of(string name) => Colors[name];

    /// <summary>A colour as the screen shows it, eight bits a channel.</summary>
    public static (int R, int G, int B, int A) Shown(Color c) => (Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static int Byte(float channel) => (int)MathF.Round(channel * 255f);
}
