/*
 * Checks what the game sends to analytics: which events, in what order and with which parameters.
 * The builders at the top put together the expected events, and AssertEvents compares them with
 * the recorded ones as text that also carries the value types. Three tests play a daily, a
 * practice and a letter game through GameHarness; the last two look at the collecting of guess
 * parameters and at a fresh player's first save. In a finished game the end is reported before the
 * last guess, and the expected lists keep to that order.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Services;

public sealed class AnalyticsEventTests
{
    /// <summary>
    /// The harness's start date as the game reports it: day, month and year without leading zeros.
    /// </summary>
    private const string Today = "14.3.2022";

    private static KeyValuePair<string, object> P(string name, object value) => new(name, value);

    private static AnalyticsEvent Event(string name, params KeyValuePair<string, object>[] parameters) => new(name, parameters);

    /// <summary>
    /// The order of the parameters is part of the comparison, so a new statistic must be inserted
    /// at the place where the game sends it. The practice and letter counts default to zero, as a
    /// daily game leaves them.
    /// </summary>
    private static AnalyticsEvent Stats(int played, int won, int lost, int streak, int best, string distribution, int playedPractice = 0, int wonPractice = 0, int lostPractice = 0, int playedLetters = 0, int wonLetters = 0, int lostLetters = 0)
        => Event(
            "zelmarStatsUpdated",
            P("zelmarStatsPlayed", played),
            P("zelmarStatsWon", won),
            P("zelmarStatsLost", lost),
            P("zelmarStatsCurrentStreak", streak),
            P("zelmarStatsMaxStreak", best),
            P("zelmarStatsDistribution", distribution),
            P("zelmarStatsPlayedPractice", playedPractice),
            P("zelmarStatsWonPractice", wonPractice),
            P("zelmarStatsLostPractice", lostPractice),
            P("zelmarStatsPlayedCreateWordsWithLetters", playedLetters),
            P("zelmarStatsWonCreateWordsWithLetters", wonLetters),
            P("zelmarStatsLostCreateWordsWithLetters", lostLetters));

    /// <summary>
    /// Validity is fixed to true and hard mode to false: the rows played in these tests are
    /// accepted words, entered without hard mode.
    /// </summary>
    private static AnalyticsEvent Guess(int tryNumber, string word, string answer, string colours, bool solved) => Event(
        "zelmarGuess",
        P("zelmarTryNumber", tryNumber),
        P("zelmarGuessWord", word),
        P("zelmarCorrectWord", answer),
        P("zelmarIsValidWord", true),
        P("zelmarColorsOutput", colours),
        P("zelmarTrySuccessful", solved),
        P("zelmarHardMode", false));

    private static AnalyticsEvent Start(bool daily, string word, string date)
        => Event("zelmarStartGame", P("zelmarIsDailyGame", daily), P("zelmarCorrectWord", word), P("zelmarDate", date));

    private static AnalyticsEvent End(bool daily, string word, string date, int tries, bool won) => Event(
        "zelmarEndGame",
        P("zelmarIsDailyGame", daily),
        P("zelmarCorrectWord", word),
        P("zelmarDate", date),
        P("zelmarTotalTries", tries),
        P("zelmarIsWon", won));

    private static AnalyticsEvent Popup(string name) => Event("zelmarOpenPopup", P("zelmarPopupName", name));

    // Events compare by name and by each parameter's name, value and type, in order.
    private static void AssertEvents(IEnumerable<AnalyticsEvent> expected, IEnumerable<AnalyticsEvent> actual)
        => Assert.Equal(expected.Select(static e => e.ToString() + Types(e)), actual.Select(static e => e.ToString() + Types(e)));

    /// <summary>
    /// Catches a value that prints the same but has another type, such as the text "1" in place of
    /// the number 1.
    /// </summary>
    private static string Types(AnalyticsEvent e) => " : " + string.Join(",", e.Parameters.Select(static p => p.Value.GetType().Name));

    [Fact]
    public void A_daily_game_won_on_the_third_try_reports_its_events_in_order_with_the_end_of_the_game_before_the_last_guess()
    {
        // The stored last day is the 13th and the harness starts on the 14th, so a new daily game
        // with this answer is ready for the rows.
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = "ПУДЕР", Store = PlayerActions.Returning("13.3.2022", dailySolved: true) });
        game.PlayRows(["АКОРД", "СЛАМА", "ПУДЕР"]);

        // The letters Р and Д of АКОРД stand elsewhere in ПУДЕР, which gives ___OO; СЛАМА shares
        // no letter with it. The played count goes from 0 to 1 before the start event, so a game
        // counts as played from its beginning. The win on try 3 fills the third place of the
        // distribution.
        AssertEvents(
            [
                Stats(0, 0, 0, 0, 0, "0,0,0,0,0,0"),
                Stats(1, 0, 0, 0, 0, "0,0,0,0,0,0"),
                Start(true, "ПУДЕР", Today),
                Guess(1, "АКОРД", "ПУДЕР", "___OO", false),
                Guess(2, "СЛАМА", "ПУДЕР", "_____", false),

                // The win is counted and stored as its row is accepted; its panel opens after the
                // flip, and the statistics are reported on both sides of its end.
                Popup("EndGamePopup"),
                Stats(1, 1, 0, 1, 1, "0,0,1,0,0,0"),
                End(true, "ПУДЕР", Today, 3, true),
                Stats(1, 1, 0, 1, 1, "0,0,1,0,0,0"),
                Guess(3, "ПУДЕР", "ПУДЕР", "XXXXX", true),
            ],
            game.Analytics.Events);

        // As many flushes as events: a new event has to be flushed too. The log must name the same
        // events in the same order.
        Assert.Equal(game.Analytics.Events.Count, game.Analytics.Flushes);
        Assert.Equal(
            game.Analytics.Events.Select(static e => "Custom event sent: [" + e.Name + "]"),
            game.Log.Lines.Select(static l => l.Message).Where(static m => m.StartsWith("Custom event sent: ", StringComparison.Ordinal)));
        Assert.Equal(("production", PlayerActions.ReturningPlayer), game.Analytics.Initialized);
    }

    [Fact]
    public void A_practice_game_lost_on_the_sixth_row_reports_the_answer_without_a_date()
    {
        using var game = new GameHarness(new HarnessOptions
        {
            Resources = FixtureWords.OneAnswer(),
            Store = PlayerActions.Returning(Today, dailySolved: true),
        });
        game.PressPracticeButton();
        // Clearing after the press drops the statistics reported up to the start of the game, so
        // the first ones compared belong to its end.
        game.Analytics.Clear();
        game.PlayRows(FixtureWords.NotPuder);

        var events = game.Analytics.Events.Where(static e => e.Name is "zelmarGuess" or "zelmarEndGame" or "zelmarStatsUpdated");
        // The sixth, failing guess follows the end of the game just as a winning one does. A lost
        // practice game leaves the daily numbers and the distribution at zero, and its date is
        // sent as an empty string rather than left out.
        AssertEvents(
            [
                .. FixtureWords.NotPuder[..5].Select(static (w, i) => Guess(i + 1, w, "ПУДЕР", Colours(w), false)),
                Stats(0, 0, 0, 0, 0, "0,0,0,0,0,0", playedPractice: 1, lostPractice: 1),
                End(false, "ПУДЕР", string.Empty, 6, false),
                Guess(6, FixtureWords.NotPuder[5], "ПУДЕР", Colours(FixtureWords.NotPuder[5]), false),
            ],
            events);

        // Takes the pattern from the game's own ColourGuess, so the test shows that the event
        // carries this pattern, not that the colouring is right. ColourGuess writes into the code
        // array; the status array is passed along but not read here.
        static string Colours(string word)
        {
            var code = new char[GameManager.WORD_LENGTH];
            GameManager.ColourGuess(word, "ПУДЕР", new Zelmar.Guessing.Status[GameManager.WORD_LENGTH], code);
            return new string(code);
        }
    }

    [Fact]
    public void A_letter_game_reports_create_at_its_start_guess_for_each_word_and_its_own_name_at_its_end()
    {
        using var game = new GameHarness(LetterGameWords.Resting());
        // Cleared before the press, unlike in the practice test, because the start event belongs
        // to the expected list.
        game.Analytics.Clear();
        game.PressLetterGameButton();
        game.PlayRows(LetterGameWords.TwoOneTwoTwoOneTwo);

        var events = game.Analytics.Events.Where(static e => e.Name is "zelmarStartGame" or "zelmarGuess" or "zelmarEndGame" or "zelmarStatsUpdated");
        // Guesses send GUESS as the correct word, with XXXXX and solved false, even for the sixth
        // row that ends a won game. The start is named CREATE but the end
        // CREATE_WORDS_WITH_LETTERS, so the two cannot be matched by that parameter.
        AssertEvents(
            [
                Stats(0, 0, 0, 0, 0, "0,0,0,0,0,0"),
                Stats(0, 0, 0, 0, 0, "0,0,0,0,0,0", playedLetters: 1),
                Start(false, "CREATE", string.Empty),
                .. LetterGameWords.TwoOneTwoTwoOneTwo[..5].Select(static (w, i) => Guess(i + 1, w, "GUESS", "XXXXX", false)),
                Stats(0, 0, 0, 0, 0, "0,0,0,0,0,0", playedLetters: 1, wonLetters: 1),
                End(false, "CREATE_WORDS_WITH_LETTERS", string.Empty, 6, true),
                Guess(6, LetterGameWords.TwoOneTwoTwoOneTwo[5], "GUESS", "XXXXX", false),
            ],
            events);
        Assert.Equal(
            Stats(0, 0, 0, 0, 0, "0,0,0,0,0,0", playedLetters: 1, wonLetters: 1).ToString(),
            game.Analytics.Named("zelmarStatsUpdated")[^1].ToString());
    }

    [Fact]
    public void A_second_value_for_a_guess_parameter_is_ignored_and_the_first_stays()
    {
        using var game = new GameHarness();
        var analytics = game.GameManager.analyticsManager;

        // Parameters outlive a send, so the set is emptied first; a value left under one of these
        // names would win over the one added here.
        analytics.ResetGuessEventParameter();
        analytics.addGuessEventParameter("zelmarTryNumber", 1);
        analytics.addGuessEventParameter("zelmarGuessWord", "ПУДЕР");
        // Both names are already present, so 4 and АКОРД are dropped while 1 and ПУДЕР are sent.
        analytics.addGuessEventParameter("zelmarTryNumber", 4);
        analytics.addGuessEventParameter("zelmarGuessWord", "АКОРД");
        analytics.SendGuessEvent();

        AssertEvents([Event("zelmarGuess", P("zelmarTryNumber", 1), P("zelmarGuessWord", "ПУДЕР"))], [game.Analytics.Events[^1]]);

        // Sending does not clear the parameters; the next reset does.
        analytics.SendGuessEvent();
        Assert.Equal(2, game.Analytics.Events[^1].Parameters.Count);
        analytics.ResetGuessEventParameter();
        analytics.SendGuessEvent();
        Assert.Empty(game.Analytics.Events[^1].Parameters);
    }

    [Fact]
    public void A_fresh_players_first_save_reports_statistics_of_zeros_with_the_distribution_as_six_zeros()
    {
        // With no options the harness starts a fresh player. The check takes the first two events
        // and leaves later ones open.
        using var game = new GameHarness();

        // The welcome panel opens first; then the start-up saves.
        AssertEvents([Popup("InfoPopup"), Stats(0, 0, 0, 0, 0, "0,0,0,0,0,0")], game.Analytics.Events.Take(2));
    }
}
