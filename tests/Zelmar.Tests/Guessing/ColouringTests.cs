/*
 * Checks the colouring of played rows on worked cases: the tiles, the colour code sent with the
 * guess event and the status of the keys. Each test starts a daily game with a chosen answer,
 * plays rows through the harness, then reads board, keyboard and analytics. The table in Rows
 * feeds the first test, one row a game; the other two play several rows, to show that a later row
 * overrides a key and that a win is counted on the right try.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Guessing;

public sealed class ColouringTests
{
    private const Status G = Status.Green;
    private const Status Y = Status.Yellow;
    /// <summary>
    /// R means gray, here and in the key strings of the table.
    /// </summary>
    private const Status R = Status.Gray;

    // Answer, guess, the tiles, the colour code, and the key of each letter of the guess.
    public static TheoryData<string, string, Status[], string, string> Rows => new()
    {
        { "АБВГД", "ААААА", [G, R, R, R, R], "X____", "А:G" },
        { "БВГДА", "АЕЕЕА", [R, R, R, R, G], "____X", "А:G Е:R" },
        { "АБАВГ", "ВААДА", [Y, Y, G, R, R], "OOX__", "В:Y А:Y Д:R" },
        { "АБВГД", "БААББ", [Y, Y, R, R, R], "OO___", "Б:Y А:Y" },
        { "АБВГД", "АБВГД", [G, G, G, G, G], "XXXXX", "А:G Б:G В:G Г:G Д:G" },
        { "АБВГД", "ЕЖЗИЈ", [R, R, R, R, R], "_____", "Е:R Ж:R З:R И:R Ј:R" },
        { "ААБББ", "БББАА", [Y, Y, G, Y, Y], "OOXOO", "Б:Y А:Y" },
        { "ДАДАД", "АДАДА", [Y, Y, Y, Y, R], "OOOO_", "А:Y Д:Y" },
        { "ПУДЕР", "РРРРР", [R, R, R, R, G], "____X", "Р:G" },
        { "ЉЊЂЋЏ", "ЏЋЂЊЉ", [Y, Y, G, Y, Y], "OOXOO", "Џ:Y Ћ:Y Ђ:G Њ:Y Љ:Y" },
    };

    /// <summary>
    /// The dictionary of these games: all answers and guesses of the table, plus the two words that
    /// only the green-to-yellow test plays. A new table row is covered by itself, but a new word
    /// written straight into a test has to be added here.
    /// </summary>
    private static readonly string[] AllWords = [.. Rows.SelectMany(static row => new[] { (string)row[0], (string)row[1] }).Distinct(), "ЕАЕЕЕ", "АЕЕЕЕ"];

    private static GameHarness Daily(string answer) => new(new HarnessOptions
    {
        Resources = new InMemoryResources(string.Join('\n', AllWords), string.Join('\n', AllWords)),
        DailyAnswer = answer,
    });

    private static Status KeyStatus(char code) => code switch
    {
        'G' => G,
        'Y' => Y,
        _ => R,
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_played_row_is_coloured_repeated_letters_and_all_and_its_keys_say_what_the_row_said(
        string answer, string guess, Status[] tiles, string code, string keys)
    {
        using var game = Daily(answer);

        Assert.True(game.Play(guess));

        // For ВААДА against АБАВГ, the third letter is green and takes one А of the answer. The
        // second letter takes the other А and is yellow, so none is left for the last А, which is
        // gray.
        Assert.Equal(tiles, game.RowStatuses(0));
        for (var col = 0; col < tiles.Length; col++)
        {
            Assert.Equal(ColorNames.Shown(Colour(tiles[col])), ColorNames.Shown(game.TileImage(0, col).Color));
        }

        var sent = Assert.Single(game.Analytics.Named("zelmarGuess"));
        Assert.Equal(code, sent["zelmarColorsOutput"]);

        foreach (var entry in keys.Split(' '))
        {
            // An entry such as А:Y has the letter at index 0 and the status at index 2.
            var letter = entry[0];
            var status = KeyStatus(entry[2]);
            Assert.True(status == game.Key(letter).GetStatus(), $"key {letter}: {game.Key(letter).GetStatus()}, expected {status}");
            Assert.Equal(Colour(status), game.KeyFace(letter).Color);
        }

        var untouched = game.GameManager.keyboardButtons.Where(pair => !guess.Contains(pair.Key, StringComparison.Ordinal));
        Assert.All(untouched, static pair => Assert.Equal(Status.None, pair.Value.GetStatus()));
    }

    [Fact]
    public void A_green_key_turns_yellow_when_a_later_row_has_its_letter_only_in_a_wrong_place()
    {
        using var game = Daily("АБВГД");

        game.Play("АЕЕЕЕ");
        Assert.Equal(Status.Green, game.Key('А').GetStatus());

        // А is in the answer but not in second place, so this row says yellow. The key follows the
        // latest row and does not keep the better result.
        game.Play("ЕАЕЕЕ");

        Assert.Equal(Status.Yellow, game.Key('А').GetStatus());
        Assert.Equal(Constants.yellow, game.KeyFace('А').Color);
        Assert.Equal(Status.Gray, game.Key('Е').GetStatus());
    }

    [Fact]
    public void A_correct_guess_in_the_third_row_wins_the_daily_game_and_is_counted_on_that_try()
    {
        using var game = Daily("АБВГД");

        game.Play("ААААА");
        game.Play("БААББ");
        game.Play("АБВГД");

        Assert.Equal(GameState.Won, game.State);
        // The solved row moves the cursor on too, so it stands at 3 while the winning row has
        // index 2, the same index as the third try in the distribution.
        Assert.Equal(3, game.GameManager.currentRow);
        Assert.Equal([0, 0, 1, 0, 0, 0], game.GameManager.userStats.distribution!);
        Assert.Equal(1, game.GameManager.UserNumberOfSolvedDailyGames);
        Assert.All(Enumerable.Range(0, GameManager.WORD_LENGTH), col => Assert.Equal(1, game.TileCell(2, col).winFeedbacks!.PlayCount));
        Assert.All(Enumerable.Range(0, GameManager.WORD_LENGTH), col => Assert.Equal(0, game.TileCell(1, col).winFeedbacks!.PlayCount));
        Assert.Equal([false, false, true], game.Analytics.Named("zelmarGuess").Select(static e => (bool)e["zelmarTrySuccessful"]));
        var ended = Assert.Single(game.Analytics.Named("zelmarEndGame"));
        // The whole list is compared, so an extra or missing parameter fails as well as a wrong
        // value.
        Assert.Equal(
            [new("zelmarIsDailyGame", true), new("zelmarCorrectWord", "АБВГД"), new("zelmarDate", "14.3.2022"), new("zelmarTotalTries", 3), new KeyValuePair<string, object>("zelmarIsWon", true)],
            ended.Parameters);
    }

    private static Zelmar.Platform.Color Colour(Status status) => status switch
    {
        Status.Green => Constants.green,
        Status.Yellow => Constants.yellow,
        Status.Gray => Constants.gray,
        _ => Constants.neutral,
    };
}
