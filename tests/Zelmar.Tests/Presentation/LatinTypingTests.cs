/*
 * Checks how Latin typing becomes Cyrillic tiles, above all when two keystrokes such as l and j
 * join into one letter. The first games use a small word list in which some words need the joined
 * letter and others the two apart. The later ones play a letter game whose set holds Љ, Њ and Џ
 * but not Л, Н or Д. Words are also typed during a reveal, to show that waiting letters join in
 * the same way.
 */
using Xunit;
using Zelmar.GameFlow;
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

    /// <summary>
    /// Reads as many tiles as currentCol says, so the result is whole only for the row now being
    /// filled.
    /// </summary>
    private static string Row(GameHarness game, int row)
        => string.Concat(Enumerable.Range(0, game.GameManager.currentCol).Select(col => game.TileLetter(row, col)));

    /// <summary>
    /// "anjon" stays apart because АНЈОН is listed and no listed word starts with АЊ. "nadže" joins
    /// into four tiles although НАДЖЕ is listed; НАЏАК is listed as well. In "pudelj" the row is
    /// already full at ПУДЕЛ, and the j still turns the last tile into Љ. The leading characters of
    /// "qwxy1-lj" leave no tile.
    /// </summary>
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

        // The erased n must not wait for the j, which therefore lands as a tile of its own.
        game.TypeLatin("n");
        game.Backspace();
        game.TypeLatin("j");
        Assert.Equal("ЛЈЈ", Row(game, 0));

        // Enter on four letters leaves the row as it was but parts the d from the ž, which then
        // fills the fifth tile.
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
        // The row has not moved on yet, so the next word is typed while the first is still being
        // revealed.
        Assert.Equal(0, game.GameManager.currentRow);

        game.TypeLatin("konjic");
        game.RunUntil(() => game.GameManager.currentRow == 1, 10);

        Assert.Equal("КОЊИЦ", Row(game, 1));
        Assert.Equal("ЉУБАВ", game.Analytics.Named("zelmarGuess")[^1]["zelmarGuessWord"]);
        game.Enter();
        game.RunUntil(() => game.GameManager.currentRow == 2, 10);
        Assert.Equal("КОЊИЦ", game.Analytics.Named("zelmarGuess")[^1]["zelmarGuessWord"]);
    }

    // Ten answers of the same five letters, as many as a draw needs, so every letter game is
    // played on Љ, Њ, Џ, А and У: a set with the joined letters and none of Л, Н and Д.
    private static readonly string[] JoinedOnly = ["ЉАЊУЏ", "ЏУЊАЉ", "АЉУЊЏ", "УЏАЉЊ", "ЊЉАУЏ", "ЉЏУАЊ", "АУЏЊЉ", "ЏАЉЊУ", "УЊЉЏА", "ЊАЏЉУ"];

    private static GameHarness LetterGameInLatin()
    {
        var game = new GameHarness(new HarnessOptions
        {
            Resources = new InMemoryResources(string.Join('\n', JoinedOnly), string.Join('\n', JoinedOnly)),
            Store = PlayerActions.Returning(GameHarness.DateKey(GameHarness.StartTime.DateTime), dailySolved: true).Seed(PlayerOptions.LatinKey, 1),
        });
        Assert.True(game.PressLetterGameButton());
        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        // Order sorts by character code, which puts Љ, Њ and Џ before А and У.
        Assert.Equal("ЉЊЏАУ", new string([.. game.GameManager.createWordsWithLetters.Order()]));
        return game;
    }

    /// <summary>
    /// A letter outside the set leaves no tile, yet it can begin a pair: "l" gives an empty row,
    /// and "lanjdu" gives А, Њ and У. In "jlnj" only the final n and j stand in the right order to
    /// join. The rows with ǉ, ǌ and ǆ use single characters that already hold both letters.
    /// </summary>
    [Theory]
    [InlineData("ljanjudž", "ЉАЊУЏ")]
    [InlineData("LJANJUDŽ", "ЉАЊУЏ")]
    [InlineData("ǉaǌuǆ", "ЉАЊУЏ")]
    [InlineData("ǇaǊuǄ", "ЉАЊУЏ")]
    [InlineData("džunjalj", "ЏУЊАЉ")]
    [InlineData("l", "")]
    [InlineData("lanjdu", "АЊУ")]
    [InlineData("jlnj", "Њ")]
    public void In_a_letter_game_without_L_N_or_D_two_letters_type_the_joined_letter_of_the_set(string typed, string row)
    {
        using var game = LetterGameInLatin();

        game.TypeLatin(typed);

        Assert.Equal(row, Row(game, 0));
    }

    [Fact]
    public void A_letter_game_word_typed_by_its_joined_letters_is_scored_and_those_typed_during_its_reveal_join_too()
    {
        using var game = LetterGameInLatin();

        game.TypeLatin("ljanjudž");
        game.Enter();
        // Both the second word and its Enter come during the first reveal, so they have to be kept
        // and played in order to reach row 2.
        game.TypeLatin("džunjalj");
        game.Enter();
        game.Advance(2);

        Assert.Equal(["ЉАЊУЏ", "ЏУЊАЉ"], game.Analytics.Named("zelmarGuess").Select(static e => (string)e["zelmarGuessWord"]));
        Assert.Equal((2, 0), (game.GameManager.currentRow, game.GameManager.currentCol));
    }
}
