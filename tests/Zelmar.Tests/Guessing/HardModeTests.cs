/*
 * Plays whole games with the hard mode option on or off and checks which rows are refused, with
 * what message, and how the mode shows in analytics, in the shared text and after a restart. The
 * option is seeded into the preference store before the game is built, so the first game already
 * starts with it. The tests keep two things apart: the stored option, which can change at any
 * time, and the mode of the game in progress, which does not follow it.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Guessing;

/// <summary>Hard mode: every hint a row has revealed must be used by the rows after it.</summary>
public sealed class HardModeTests
{
    private const string Words = "ПУДЕР\nПЕСАК\nТЕСЛА\nПАСУЉ\nПЕТАО\nВЕТАР\nАКОРД\nСЛАМА\nКАПАК\nЖВАКА";

    /// <summary>
    /// With hard set, the option is written as 1 into the given store or a new one. Otherwise the
    /// store is passed on as it came, null included.
    /// </summary>
    private static GameHarness Daily(string answer, bool hard, InMemoryPreferenceStore? store = null) => new(new HarnessOptions
    {
        Resources = new InMemoryResources(Words, "ПУДЕР\nСЛАМА"),
        DailyAnswer = answer,
        Store = hard ? (store ?? new InMemoryPreferenceStore()).Seed(PlayerOptions.HardModeKey, 1) : store,
    });

    /// <summary>
    /// Each case has an answer, a first row that reveals hints, a second row, and the message
    /// expected, or null if the second row is accepted. АКОРД after ПЕСАК misses both П and Е, and
    /// the message names П: the hint with a fixed place is reported before the letter that may
    /// stand anywhere.
    /// </summary>
    [Theory]
    // ПЕСАК against ПУДЕР: П green in the first place, Е yellow.
    [InlineData("ПУДЕР", "ПЕСАК", "ТЕСЛА", "1. слово мора бити П")]
    [InlineData("ПУДЕР", "ПЕСАК", "ПАСУЉ", "Реч мора садржати Е")]
    [InlineData("ПУДЕР", "ПЕСАК", "АКОРД", "1. слово мора бити П")]
    [InlineData("ПУДЕР", "ПЕСАК", "ПЕТАО", null)]
    // ВЕТАР against ПУДЕР: Р green in the fifth place.
    [InlineData("ПУДЕР", "ВЕТАР", "ТЕСЛА", "5. слово мора бити Р")]
    // КАПАК against СЛАМА: both of its А yellow, so a row needs two А.
    [InlineData("СЛАМА", "КАПАК", "АКОРД", "Реч мора садржати А 2 пута")]
    [InlineData("СЛАМА", "КАПАК", "ЖВАКА", null)]
    public void A_row_that_leaves_out_a_revealed_hint_is_refused_as_an_unknown_word_is_with_what_it_misses(string answer, string first, string second, string? refusal)
    {
        using var game = Daily(answer, hard: true);
        Assert.True(game.Play(first));
        game.Advance(1.5);
        // Counted before the second row, to show further down that a refused row sends no guess
        // event.
        var guesses = game.Analytics.Named("zelmarGuess").Count;

        var accepted = game.Play(second);

        Assert.Equal(refusal is null, accepted);
        if (refusal is null)
        {
            Assert.Equal(2, game.GameManager.currentRow);
            return;
        }

        Assert.All(game.RowStatuses(1), static s => Assert.Equal(Status.Wrong, s));
        Assert.True(game.ToastShown);
        Assert.Equal(refusal, game.ToastText);
        // The refused row costs no try: the cursor stays in row 1, behind its fifth letter.
        Assert.Equal((1, 5), (game.GameManager.currentRow, game.GameManager.currentCol));
        Assert.Equal(guesses, game.Analytics.Named("zelmarGuess").Count);
        Assert.Equal("WrongGuessWordPopup", game.Analytics.Popups("zelmarOpenPopup")[^1]);

        // Erased, the row takes the answer, which uses every hint there is.
        for (var i = 0; i < 6; i++)
        {
            // Five presses empty the row, as the first one both clears the marking and takes a
            // letter. The sixth falls on the empty row.
            game.Backspace();
        }

        Assert.True(game.Play(answer));
    }

    [Fact]
    public void Without_hard_mode_a_row_may_leave_the_hints_out_and_the_guess_event_says_so()
    {
        using var game = Daily("ПУДЕР", hard: false);
        Assert.True(game.Play("ПЕСАК"));

        // ТЕСЛА drops the П that ПЕСАК showed green, a row that hard mode refuses.
        Assert.True(game.Play("ТЕСЛА"));
        Assert.All(game.Analytics.Named("zelmarGuess"), static e => Assert.Equal(false, e["zelmarHardMode"]));
    }

    [Fact]
    public void A_hard_game_reports_hard_mode_with_each_guess_and_is_shared_with_an_asterisk_after_its_score()
    {
        using var game = Daily("ПУДЕР", hard: true);
        game.PlayRows(["ПЕСАК", "ПЕТАО", "ПУДЕР"]);
        // Leaves time for the win to play out, as the share button pressed below belongs to the
        // end panel.
        game.Advance(3);
        Assert.Equal(GameState.Won, game.State);

        // Switched off after the win, the option waits for the next game; this one stays hard.
        game.GameManager.SetHardMode(false);
        Assert.True(game.Click("EndGamePopup/ShareButton"));

        var shared = Assert.Single(game.ShareSheet.Shared).Text.Split('\n');
        Assert.Equal("'Зелмар - Погоди реч' за  14.3.2022: 3/6*", shared[0]);
        var events = game.Analytics.Named("zelmarGuess");
        Assert.Equal(3, events.Count);
        Assert.All(events, static e => Assert.Equal(true, e["zelmarHardMode"]));
    }

    [Fact]
    public void A_practice_game_is_played_hard_and_a_letter_game_is_not()
    {
        // A returning player who has solved the day's word, with hard mode on. The practice game
        // is then started by its button.
        var store = PlayerActions.Returning(GameHarness.DateKey(GameHarness.StartTime.DateTime), dailySolved: true).Seed(PlayerOptions.HardModeKey, 1);
        using (var practice = new GameHarness(new HarnessOptions { Resources = new InMemoryResources(Words, "ПУДЕР"), Store = store }))
        {
            practice.PressPracticeButton();
            Assert.Equal(GameState.PlayingPractice, practice.State);
            Assert.True(practice.Play("ПЕСАК"));
            Assert.False(practice.Play("ТЕСЛА"));
            Assert.Equal("1. слово мора бити П", practice.ToastText);
        }

        var resting = LetterGameWords.Resting();
        using var letters = new GameHarness(resting with { Store = resting.Store!.Seed(PlayerOptions.HardModeKey, 1) });
        letters.PressLetterGameButton();
        // The option is on in the store here too, yet these rows are played through to the win and
        // every guess event says false.
        letters.PlayRows(LetterGameWords.TwoOneTwoTwoOneTwo);
        Assert.Equal(GameState.WonCreateWordsWithLetters, letters.State);
        Assert.All(letters.Analytics.Named("zelmarGuess"), static e => Assert.Equal(false, e["zelmarHardMode"]));
    }

    [Fact]
    public void A_hard_game_closed_after_its_first_row_is_restored_hard_and_its_switch_stays_locked()
    {
        using var game = Daily("ПУДЕР", hard: true);
        Assert.True(game.Play("ПЕСАК"));

        // The option is switched off in the store behind the game's back: the saved game keeps its rules.
        game.Store.Seed(PlayerOptions.HardModeKey, 0);
        game.Restart();

        Assert.Equal((GameState.Playing, 1), (game.State, game.GameManager.currentRow));
        // HardModeGame describes the restored game and stays true although the stored option is
        // now 0.
        Assert.True(game.GameManager.HardModeGame);
        Assert.False(game.GameManager.HardModeSwitchable);
        // Refusing this word takes both parts of the saved state: the hard rule and the П that was
        // green in the first row.
        Assert.False(game.Play("ТЕСЛА"));
        Assert.Equal("1. слово мора бити П", game.ToastText);
    }
}
