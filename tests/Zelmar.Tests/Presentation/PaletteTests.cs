/*
 * Checks the colour palettes as plain data, with no game running. The light palette is compared
 * tone by tone with the game's constants, and the theories run once for each palette name and look
 * the palette up again by it. Contrast is measured by WcagContrast, while Brightness is the cruder
 * measure that sorts grounds and text into dark and light.
 */
using Xunit;
using Zelmar.Guessing;
using Zelmar.Platform;

namespace Zelmar.Tests.Presentation;

/// <summary>The four palettes: the light one is the game's colour table, and every text reads on its ground in each.</summary>
public sealed class PaletteTests
{
    /// <summary>
    /// The cases carry names, not palettes, and the tests find the palette with Single, so a name
    /// used twice would fail.
    /// </summary>
    public static TheoryData<string> Palettes => new(Palette.All.Select(static p => p.Name));

    [Fact]
    public void The_light_palette_paints_tiles_and_keys_in_the_games_own_colour_table()
    {
        var light = Palette.For(dark: false, highContrast: false);
        Assert.Equal(
            [Constants.green, Constants.yellow, Constants.gray, Constants.neutral, Constants.bg_color, Constants.default_text_color, Color.White],
            [light[Tone.Right], light[Tone.Elsewhere], light[Tone.Absent], light[Tone.TileEmpty], light[Tone.Key], light[Tone.Text], light[Tone.OnColour]]);
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Every_text_reads_at_4_5_to_1_on_its_ground(string name)
    {
        var palette = Palette.All.Single(p => p.Name == name);
        var pairs = new List<(Tone Text, Tone Ground)>
        {
            (Tone.Text, Tone.Page), (Tone.Text, Tone.Panel), (Tone.Text, Tone.TileEmpty), (Tone.Text, Tone.Key),
            (Tone.Text, Tone.ActionKey), (Tone.Text, Tone.SoftButton), (Tone.SubtleText, Tone.Page), (Tone.SubtleText, Tone.Panel),
            (Tone.OnColour, Tone.Absent), (Tone.OnColour, Tone.WonBar), (Tone.OnColour, Tone.Toast), (Tone.Error, Tone.Page), (Tone.OnGold, Tone.Gold),
            (Tone.Text, Tone.MutedRight), (Tone.Text, Tone.MutedLetterGame),
        };

        // The normal verdict colours are the game's own, which white letters read on only as big bold letters;
        // high contrast is for the players who need more.
        if (palette.IsHighContrast)
        {
            pairs.AddRange([(Tone.OnColour, Tone.Right), (Tone.OnColour, Tone.Elsewhere)]);
        }

        // The ratio goes from 1 for equal colours to 21 for black on white, (1 + 0.05) / (0 +
        // 0.05). The failing pairs are gathered first, so one run lists them all with their
        // ratios.
        var poor = pairs
            .Select(p => (p.Text, p.Ground, Ratio: WcagContrast.Of(palette[p.Text], palette[p.Ground])))
            .Where(static p => p.Ratio < WcagContrast.Readable)
            .Select(static p => $"{p.Text} on {p.Ground}: {p.Ratio:0.00}:1");
        Assert.Empty(poor);
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void The_dark_palettes_are_dark_and_high_contrast_is_orange_and_blue(string name)
    {
        var palette = Palette.All.Single(p => p.Name == name);
        // The two flags must lead back to this very instance, so two palettes with the same flags
        // would fail for one of them.
        Assert.Same(palette, Palette.For(palette.IsDark, palette.IsHighContrast));
        foreach (var ground in (Tone[])[Tone.Page, Tone.Panel, Tone.TileEmpty, Tone.Key])
        {
            Assert.Equal(palette.IsDark, Brightness(palette[ground]) < 0.5f);
        }

        Assert.Equal(palette.IsDark, Brightness(palette[Tone.Text]) > 0.8f);
        var (right, elsewhere) = (palette[Tone.Right], palette[Tone.Elsewhere]);
        if (palette.IsHighContrast)
        {
            // Only the order of the channels is judged: (0.9, 0.5, 0.1) passes as orange, and the
            // reverse order passes as blue.
            Assert.True(right.R > right.G && right.G > right.B, $"{right} is not orange.");
            Assert.True(elsewhere.B > elsewhere.G && elsewhere.G > elsewhere.R, $"{elsewhere} is not blue.");
        }
        else
        {
            Assert.Equal((Constants.green, Constants.yellow), (right, elsewhere));
        }
    }

    /// <summary>
    /// The largest channel, not the luminance: pure blue counts as 1 here, though its luminance is
    /// only 0.0722.
    /// </summary>
    private static float Brightness(Color c) => Math.Max(c.R, Math.Max(c.G, c.B));
}
