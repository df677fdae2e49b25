using Xunit;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

public sealed class LatinTypingTests
{
    // Words with Љ, Њ and Џ, with Л Ј and Д Ж apart, and with every letter Latin marks.
    private const string Words = "ПУДЕР\nЉУБАВ\nАНЈОН\nНАДЖЕ\nНАЏАК\nЏЕПНИ\nШЕЋЕР\nЧАЂАВ\nКОЊИЦ";

    private static GameHarness InLatin() => new(new HarnessOptions
    {
        Resources = new InMemoryResources(Words, "ПУДЕР"),
        Store = new InMemoryPreferenceStore().Seed(PlayerOptions.LatinKey, 1),
        DailyAnswer = "ПУДЕР",
    });

    private static string Row(GameHarness game, int row)
        => string.Concat(Enumerable.Range(0, game.GameManager.currentCol).Select(col => game.TileLetter(row, col)));

    [Theory]
    [InlineData("ljubav", "ЉУБАВ")]
    [InlineData("LJUBAV", "ЉУБАВ")]
    [InlineData("konjic", "КОЊИЦ")]
    [InlineData("džepni", "ЏЕПНИ")]
    [InlineData("šećer", "ШЕЋЕР")]
    [InlineData("ČAĐAV", "ЧАЂАВ")]
    [InlineData("njuška", "ЊУШКА")]
    [InlineData("anjon", "АНЈОН")]
    [InlineData("nadže", "НАЏЕ")]
    [InlineData("pudelj", "ПУДЕЉ")]
    [InlineData("qwxy1-lj", "Љ")]
    public void Latin_letters_type_their_Cyrillic_tiles_and_two_in_a_row_join_where_that_can_make_a_word(string typed, string row)
    {
        using var game = InLatin();

        game.TypeLatin(typed);

        Assert.Equal(row, Row(game, 0));
    }

    [Fact]
    public void Two_letters_with_a_click_Backspace_or_Enter_between_them_stay_apart()
    {
        using var game = InLatin();

        game.TypeLatin("l");
        game.PressKeyOnScreen('Ј');
        Assert.Equal("ЛЈ", Row(game, 0));

        game.TypeLatin("n");
        game.Backspace();
        game.TypeLatin("j");
        Assert.Equal("ЛЈЈ", Row(game, 0));

        game.TypeLatin("d");
        game.Enter();
        game.TypeLatin("ž");
        Assert.Equal("ЛЈЈДЖ", Row(game, 0));
    }

    [Fact]
    public void Letters_typed_while_a_row_is_revealed_join_too_and_the_word_is_checked_in_Cyrillic()
    {
        using var game = InLatin();
        game.TypeLatin("ljubav");
        game.Enter();
        Assert.Equal(0, game.GameManager.currentRow);

        game.TypeLatin("konjic");
        game.RunUntil(() => game.GameManager.currentRow == 1, 10);

        Assert.Equal("КОЊИЦ", Row(game, 1));
        Assert.Equal("ЉУБАВ", game.Analytics.Named("zelmarGuess")[^1]["zelmarGuessWord"]);
        game.Enter();
        game.RunUntil(() => game.GameManager.currentRow == 2, 10);
        Assert.Equal("КОЊИЦ", game.Analytics.Named("zelmarGuess")[^1]["zelmarGuessWord"]);
    }
}
