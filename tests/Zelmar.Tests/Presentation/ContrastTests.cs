/*
 * Measures the contrast between small captions and what lies behind them, in the colours the
 * player would see. Each test brings a game into the state that shows the text, reads the
 * caption's colour and the Image colour of its ground, and compares them through WcagContrast. For
 * buttons, Shown first works out the faded colours. The upper bound of 21 in the range checks is
 * the highest ratio WCAG contrast can reach, black on white.
 */
using Xunit;
using Zelmar.Platform;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

/// <summary>The small texts a player must read: dark enough on their ground, and large enough.</summary>
public sealed class ContrastTests
{
    private const double ReadableContrast = WcagContrast.Readable;

    // Canvas units: 16 pixels at the 540 x 960 window.
    private const float ReadableFontSize = 32f;

    // The renderer's opacity for a button that cannot be pressed, over the page.
    private const float FadedAlpha = 0.72f;
    private static readonly Color Page = Color.FromBytes(244, 245, 249, 255);

    [Fact]
    public void The_countdown_to_the_next_daily_word_reads_at_4_5_to_1_and_the_daily_word_itself_is_still_green()
    {
        // Today's daily word is stored as solved, which makes the button show the countdown
        // instead of offering the game.
        using var game = new GameHarness(new HarnessOptions { Store = PlayerActions.Returning(GameHarness.DateKey(GameHarness.StartTime.DateTime), dailySolved: true) });
        game.Advance(1);
        Assert.StartsWith("Следећа дневна игра за ", game.DailyButtonText, StringComparison.Ordinal);

        var caption = game.Label("MainPanel2/PlayDailyGameButton/Caption");
        // Caption and face both go through Shown, because fading pulls both towards the page and
        // so changes their contrast.
        Assert.InRange(Contrast(Shown(game.DailyButton, caption.Color), Shown(game.DailyButton, Face(game.DailyButton))), ReadableContrast, 21);
        Assert.True(caption.FontSize >= ReadableFontSize);

        // The next day the button is the green daily button again.
        game.SetLocalTime(new DateTime(2022, 3, 15, 9, 0, 0));
        // The look for a new day comes every 5 s, so six seconds hold at least one.
        game.Advance(6);
        Assert.Equal("Дневна игра", game.DailyButtonText);
        Assert.Equal(Zelmar.Guessing.Constants.green, Face(game.DailyButton));
        Assert.Equal(Color.White, caption.Color);
    }

    [Fact]
    public void The_statistics_captions_and_the_counts_on_the_bars_read_at_4_5_to_1_in_a_readable_size()
    {
        using var game = new GameHarness(new HarnessOptions
        {
            Store = PlayerActions.Returning("13.3.2022", dailySolved: true, "{\"played\":4,\"won\":3,\"lost\":1,\"distribution\":[0,2,1,0,0,0]}"),
        });
        Assert.True(game.Click("Header/StatsButton"));
        game.Advance(1);

        var card = Face(game.Find("StatsPopup/Card"));
        for (var i = 0; i < 5; i++)
        {
            var caption = game.Label($"StatsPopup/Caption{i}");
            Assert.True(caption.FontSize >= ReadableFontSize, $"Caption {i} is {caption.FontSize} units high.");
            Assert.InRange(Contrast(caption.Color, card), ReadableContrast, 21);
        }

        Assert.Equal(["0", "2", "1", "0", "0", "0"], Enumerable.Range(1, UserStats.DistributionLength).Select(i => game.Label($"StatsPopup/Bar{i}/Count").Text));
        for (var i = 1; i <= UserStats.DistributionLength; i++)
        {
            // A count is measured against the colour of its own bar, not the card, as the bars
            // need not share one colour.
            var bar = game.Find($"StatsPopup/Bar{i}");
            Assert.InRange(Contrast(game.Label($"StatsPopup/Bar{i}/Count").Color, Face(bar)), ReadableContrast, 21);
        }
    }

    /// <summary>
    /// Passes palettes by name; the test finds them again with Single, so two palettes with the
    /// same name would make it throw.
    /// </summary>
    public static TheoryData<string, string> SpentButtons()
    {
        var cases = new TheoryData<string, string>();
        foreach (var palette in Palette.All)
        {
            cases.Add(palette.Name, "ClassicGamePanel");
            cases.Add(palette.Name, "SpecialGamePanel");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(SpentButtons))]
    public void A_game_button_with_no_games_left_reads_at_4_5_to_1_on_its_pale_face_in_every_palette(string palette, string card)
    {
        // Both the free games and those earned by ads are at zero for both game kinds; with any
        // left the button would have something to offer.
        var store = PlayerActions.Returning(GameHarness.DateKey(GameHarness.StartTime.DateTime), dailySolved: true)
            .Seed("remainingFreePracticeGamesToday", 0).Seed("remainingAdsPracticeMatchToday", 0)
            .Seed("remainingFreeCreateWordGamesToday", 0).Seed("remainingAdsCreateWordGamesToday", 0);
        using var game = new GameHarness(new HarnessOptions { Store = store });
        var chosen = Palette.All.Single(p => p.Name == palette);
        game.GameManager.Options.DarkTheme = chosen.IsDark;
        game.GameManager.Options.HighContrast = chosen.IsHighContrast;
        game.Advance(1);
        // The palette is not set directly but follows from the two options, so this makes sure the
        // intended one is being measured.
        Assert.Same(chosen, game.Screen.Palette);

        var button = game.Find(card + "/AdButton").GetComponent<Button>()!;
        var caption = game.Label(card + "/AdButton/Caption");
        Assert.Equal("Нема више игара данас", caption.Text);
        // This button lies on a card, so its face is blended over the card's colour, and the
        // caption is then blended over the resulting face.
        var face = Shown(button, Face(button), Face(game.Find(card)));
        Assert.InRange(Contrast(Shown(button, caption.Color, face), face), ReadableContrast, 21);
    }

    private static Color Face(View view) => view.GetComponent<Image>()!.Color;

    private static Color Face(Button button) => Face(button.View);

    // What the window shows of a colour on a button: faded over its ground (the page unless given) while it cannot be pressed, if it fades.
    private static Color Shown(Button button, Color color, Color? ground = null)
    {
        // Fading needs both flags: the button fades when not interactable, and is not interactable
        // now. A black caption over the page then gets a red channel of 0 * 0.72 + 0.957 * 0.28 =
        // 0.268; otherwise alpha is 1 and the colour comes back opaque but unchanged.
        var under = ground ?? Page;
        var alpha = button is { FadeWhenNotInteractable: true, Interactable: false } ? FadedAlpha : 1f;
        return new Color(Mix(color.R, under.R, alpha), Mix(color.G, under.G, alpha), Mix(color.B, under.B, alpha), 1f);
    }

    private static float Mix(float over, float under, float alpha) => (over * alpha) + (under * (1f - alpha));

    private static double Contrast(Color a, Color b) => WcagContrast.Of(a, b);
}
