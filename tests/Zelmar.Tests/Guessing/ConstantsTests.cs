/*
 * Pins the palette colours, looked up by name through ColorNames, to their red, green, blue and
 * alpha bytes.
 */
using Xunit;
using Zelmar.Platform;

namespace Zelmar.Tests.Guessing;

public sealed class ConstantsTests
{
    [Theory]
    [InlineData("yellow", 228, 180, 50, 255)]
    [InlineData("green", 114, 166, 92, 255)]
    [InlineData("gray", 96, 103, 132, 255)]
    [InlineData("neutral", 255, 255, 255, 255)]
    [InlineData("bg_color", 231, 232, 237, 255)]
    [InlineData("default_text_color", 50, 50, 50, 255)]

    // The mode tints are faint washes, not solid colours.
    [InlineData("background_practice", 101, 182, 72, 15)]
    [InlineData("background_guesswords", 182, 0, 182, 15)]
    public void The_colour_table_holds_the_game_palette(string name, byte r, byte g, byte b, byte a)
    {
        var color = ColorNames.Of(name);

        // Color holds its channels as fractions, so each byte is divided by 255: an alpha of 15
        // becomes about 0.06.
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), color);
    }
}
