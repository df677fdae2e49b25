/*
 * Pins when things happen after Enter: the turning of the tiles, the colouring of the keys, jumps,
 * confetti, the move to the next row, the events and the toasts. Timeline presses Enter, steps the
 * game frame by frame and notes the time at which each named probe first holds; AssertAt then
 * compares those times with the expected seconds. The later tests type during a reveal, to check
 * that the input waits for the next row, or press Enter on a row that cannot be played.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Guessing;

public sealed class RevealTimelineTests
{
    /// <summary>
    /// Events are noticed only at frame ends, so noted times are whole frames. A tolerance below
    /// half a frame accepts just the frame nearest to the expected time.
    /// </summary>
    private const double HalfFrame = 0.5 / GameHarness.FramesPerSecond;

    /// <summary>
    /// startWithDaily is turned off by the letter game test, which starts its game from the special
    /// game panel instead.
    /// </summary>
    private static GameHarness Daily(string answer = "ПУДЕР", bool startWithDaily = true) => new(new HarnessOptions
    {
        DailyAnswer = answer,
        Settings = SettingsValues.Shipped().Set("startWithDaily", startWithDaily),
    });

    /// <summary>
    /// Presses Enter on the typed row and steps frames for the given time, noting the second
    /// (from the press) at which each probe first holds.
    /// </summary>
    private static Dictionary<string, double> Timeline(GameHarness game, double seconds, IReadOnlyDictionary<string, Func<bool>> probes)
    {
        var seen = new Dictionary<string, double>(StringComparer.Ordinal);
        // Notes only the first time a probe holds, so a state that ends and comes back keeps its
        // first time. A probe that never holds gets no entry, which the tests use to show that
        // something did not happen.
        void Look(double at)
        {
            foreach (var (name, probe) in probes)
            {
                if (!seen.ContainsKey(name) && probe())
                {
                    seen[name] = at;
                }
            }
        }

        Assert.True(game.Screen.TypeEnter());
        // Looks once before any frame is stepped here, so whatever the press itself causes is
        // noted at 0.
        Look(0);
        var frames = (int)Math.Round(seconds * GameHarness.FramesPerSecond);
        for (var frame = 1; frame <= frames; frame++)
        {
            game.Frame();
            // The time is computed from the frame number and not summed up, so rounding errors do
            // not grow over the run.
            Look((double)frame / GameHarness.FramesPerSecond);
        }

        return seen;
    }

    private static Dictionary<string, Func<bool>> TileProbes(GameHarness game, int row)
    {
        var probes = new Dictionary<string, Func<bool>>(StringComparer.Ordinal);
        for (var col = 0; col < GameManager.WORD_LENGTH; col++)
        {
            // Declared inside the loop, so each pair of probes captures its own cell. PlayCount
            // keeps its value once a feedback has started, so even a short one cannot be missed
            // between two looks.
            var cell = game.TileCell(row, col);
            probes[$"tile {col}"] = () => cell.revielFeedbacks!.PlayCount > 0;
            probes[$"jump {col}"] = () => cell.winFeedbacks!.PlayCount > 0;
        }

        probes["cursor"] = () => game.GameManager.currentRow == row + 1;
        return probes;
    }

    private static void AssertAt(Dictionary<string, double> seen, string name, double seconds)
    {
        // Fails by name when the event never came, which a plain lookup would report as a missing
        // key.
        Assert.True(seen.TryGetValue(name, out var at), $"{name} never happened");
        Assert.True(Math.Abs(at - seconds) < HalfFrame, $"{name} at {at:0.###} s, expected {seconds} s");
    }

    [Theory]
    [InlineData(false, 0.5)]
    [InlineData(true, 0.15)]
    public void A_solved_row_turns_tile_by_tile_then_paints_the_keys_jumps_throws_confetti_and_is_won(bool quickReveal, double step)
    {
        using var game = Daily();
        // Set before Enter is pressed, as the reveal starts with that press.
        game.GameManager.Options.QuickReveal = quickReveal;
        game.Type("ПУДЕР");
        var probes = TileProbes(game, 0);
        probes["keys"] = () => game.Key('П').GetStatus() == Status.Green;
        probes["confetti"] = () => game.GameManager.confetti!.PlayCount > 0;
        probes["Won"] = () => game.State == GameState.Won;
        probes["end panel"] = () => game.IsShown("EndGamePopup");
        probes["guess event"] = () => game.Analytics.Named("zelmarGuess").Count > 0;
        var flip = game.TileCell(0, 4).revielFeedbacks!;
        // A feedback that has not started is not playing either, so the count is needed to tell
        // finished from not yet begun.
        probes["last flip over"] = () => flip.PlayCount > 0 && !flip.IsPlaying;

        var seen = Timeline(game, 5, probes);

        // A quick row's tiles each turn within their own share of the row, so the last has turned when the keys are painted.
        var revealed = 5 * step;
        for (var col = 0; col < GameManager.WORD_LENGTH; col++)
        {
            AssertAt(seen, $"tile {col}", step * col);
            AssertAt(seen, $"jump {col}", revealed + (0.25 * col));
        }

        AssertAt(seen, "last flip over", revealed);
        AssertAt(seen, "keys", revealed);
        AssertAt(seen, "confetti", revealed + 1.25);
        foreach (var outcome in (string[])["Won", "end panel", "cursor", "guess event"])
        {
            // For a solved row the cursor and the guess event wait for the win, while an unsolved
            // row has them together with the keys.
            AssertAt(seen, outcome, revealed + 1.75);
        }
    }

    [Fact]
    public void Each_tile_shows_its_colour_and_its_white_letter_only_during_its_own_flip()
    {
        using var game = Daily();
        game.Type("АКОРД");
        var probes = new Dictionary<string, Func<bool>>(StringComparer.Ordinal);
        for (var col = 0; col < GameManager.WORD_LENGTH; col++)
        {
            var (image, label) = (game.TileImage(0, col), game.TileLabel(0, col));
            probes[$"colour {col}"] = () => image.Color != Constants.neutral;
            probes[$"white {col}"] = () => label.Color == Zelmar.Platform.Color.White;
        }

        var seen = Timeline(game, 3, probes);

        // Р and Д are both in ПУДЕР but in other places, so the last two tiles are yellow.
        Assert.Equal([Status.Gray, Status.Gray, Status.Gray, Status.Yellow, Status.Yellow], game.RowStatuses(0));
        for (var col = 0; col < GameManager.WORD_LENGTH; col++)
        {
            var flip = 0.5 * col;
            // The letter turns white exactly halfway through the flip, but the colour is only
            // required to start changing somewhere in the second half. For tile 2, which turns at
            // 1 s, that is between 1.25 and 1.5 s.
            Assert.InRange(seen[$"colour {col}"], flip + 0.25 - HalfFrame, flip + 0.5 + HalfFrame);
            AssertAt(seen, $"white {col}", flip + 0.25);
            Assert.Equal(game.RowStatuses(0)[col] == Status.Gray ? Constants.gray : Constants.yellow, game.TileImage(0, col).Color);
        }
    }

    [Fact]
    public void A_row_that_does_not_solve_moves_the_cursor_with_the_keys_and_neither_jumps_nor_throws_confetti()
    {
        using var game = Daily();
        game.Type("АКОРД");
        var probes = TileProbes(game, 0);
        probes["keys"] = () => game.Key('Д').GetStatus() == Status.Yellow;
        probes["guess event"] = () => game.Analytics.Named("zelmarGuess").Count > 0;

        var seen = Timeline(game, 4, probes);

        for (var col = 0; col < GameManager.WORD_LENGTH; col++)
        {
            AssertAt(seen, $"tile {col}", 0.5 * col);
            // No entry means that the jump never started in the 4 seconds watched, long enough for
            // a solved row to start all five.
            Assert.False(seen.ContainsKey($"jump {col}"));
        }

        // Five tiles of 0.5 s each make 2.5 s, with no wait added for an unsolved row.
        AssertAt(seen, "keys", 2.5);
        AssertAt(seen, "cursor", 2.5);
        AssertAt(seen, "guess event", 2.5);
        Assert.Equal(0, game.GameManager.confetti!.PlayCount);
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal(
            [new("zelmarTryNumber", 1), new("zelmarGuessWord", "АКОРД"), new("zelmarCorrectWord", "ПУДЕР"), new("zelmarIsValidWord", true),
                new("zelmarColorsOutput", "___OO"), new("zelmarTrySuccessful", false), new KeyValuePair<string, object>("zelmarHardMode", false)],
            Assert.Single(game.Analytics.Named("zelmarGuess")).Parameters);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_letter_game_word_turns_a_tile_every_twentieth_of_a_second_and_is_scored_at_once_quick_reveal_or_not(bool quickReveal)
    {
        using var game = Daily(startWithDaily: false);
        game.GameManager.Options.QuickReveal = quickReveal;
        Assert.True(game.Click("SpecialGamePanel/AdButton"));
        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        // Takes a word that the game's own letters can form, so the test does not depend on which
        // letters were dealt.
        var word = game.WordManager.WordsThatCouldBeCreatedWithLetters(game.GameManager.createWordsWithLetters)[0];
        Assert.True(game.Type(word));
        var probes = TileProbes(game, 0);
        probes["points"] = () => game.GameManager.pointsRow[0].GetComponentInChildren<Zelmar.Platform.Label>()!.Text == "+2";
        var flip = game.TileCell(0, 0).revielFeedbacks!;
        probes["first flip over"] = () => flip.PlayCount > 0 && !flip.IsPlaying;

        var seen = Timeline(game, 1, probes);

        // Its tiles keep the flip of a whole half second.
        AssertAt(seen, "first flip over", 0.5);

        for (var col = 0; col < GameManager.WORD_LENGTH; col++)
        {
            // The tiles start 0.05 s apart but each turns for 0.5 s, so their flips overlap.
            AssertAt(seen, $"tile {col}", 0.05 * col);
        }

        AssertAt(seen, "points", 0);
        // The cursor moves after five steps of 0.05 s, while the tiles are still turning. The
        // points do not wait for the tiles at all.
        AssertAt(seen, "cursor", 0.25);
        Assert.All(game.RowStatuses(0), static s => Assert.Equal(Status.Green, s));
        // The row is all green, yet the keys stay uncoloured, unlike in a daily game.
        Assert.All(game.GameManager.keyboardButtons.Values, static key => Assert.Equal(Status.None, key.GetStatus()));
        var guess = Assert.Single(game.Analytics.Named("zelmarGuess"));
        // A letter game has no single answer, so the event carries the fixed text GUESS, and the
        // try counts as unsuccessful although all five tiles are green.
        Assert.Equal(("GUESS", "XXXXX", false), (guess["zelmarCorrectWord"], guess["zelmarColorsOutput"], guess["zelmarTrySuccessful"]));
    }

    [Fact]
    public void While_a_row_is_revealed_its_row_stays_as_it_is_and_the_letters_typed_meanwhile_open_the_next_row()
    {
        using var game = Daily();
        game.Type("АКОРД");
        game.Enter();
        // The row takes 2.5 s to reveal, so after 1 s everything typed below arrives in the middle
        // of it.
        game.Advance(1);

        // Nothing has been typed ahead at this point, so this Enter must not play the row again
        // and the Backspace after it must not touch АКОРД.
        game.Enter();
        game.Backspace();
        game.Type("СЛ");
        game.PressKeyOnScreen('Е');

        // Backspace takes back a letter typed ahead, never one of the row being revealed.
        game.Backspace();
        game.PressKeyOnScreen('А');

        Assert.Equal("АКОРД", game.RowWord(0));
        Assert.Equal(string.Empty, game.RowWord(1));
        Assert.Equal((0, 5), (game.GameManager.currentRow, game.GameManager.currentCol));
        Assert.False(game.ToastShown);

        // Runs past the 1.5 s left of the reveal, after which С, Л and А are put on the board.
        game.Advance(3);

        Assert.Single(game.Analytics.Named("zelmarGuess"));
        Assert.Equal("СЛА", game.RowWord(1));
        Assert.Equal((1, 3), (game.GameManager.currentRow, game.GameManager.currentCol));
        // Still one turn, so the Enter pressed during the reveal did not start another. The
        // letters typed ahead play their typing feedback once, when they reach the board.
        Assert.Equal(1, game.TileCell(0, 0).revielFeedbacks!.PlayCount);
        Assert.Equal(1, game.TileCell(1, 0).typeFeedbacks!.PlayCount);

        game.Type("МА");
        Assert.Equal("СЛАМА", game.RowWord(1));
        Assert.Equal("АКОРД", game.RowWord(0));
    }

    /// <summary>
    /// Keys typed ahead are handled in order once the row is done, as if typed then. СЛА⏎МА⏎ gives
    /// one length toast, after which МА completes the word; СЛАМЕ⏎ is refused once and then
    /// corrected. In ⏎⌫СЛАМЕ⌫А⏎ the first two keys find nothing to act on, and the wrong letter is
    /// replaced before Enter, so no toast appears. After ПУДЕР the game is won and the typed word
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData("АКОРД", "СЛАМА⏎", "АКОРД СЛАМА", "АКОРД СЛАМА", 0)]
    [InlineData("АКОРД", "ЖВАКА⏎ВЛАСТ⏎", "АКОРД ЖВАКА ВЛАСТ", "АКОРД ЖВАКА ВЛАСТ", 0)]
    [InlineData("АКОРД", "СЛА⏎МА⏎", "АКОРД СЛАМА", "АКОРД СЛАМА", 1)]
    [InlineData("АКОРД", "СЛАМЕ⏎⌫А⏎", "АКОРД СЛАМА", "АКОРД СЛАМА", 1)]
    [InlineData("АКОРД", "⏎⌫СЛАМЕ⌫А⏎", "АКОРД СЛАМА", "АКОРД СЛАМА", 0)]
    [InlineData("ПУДЕР", "АКОРД⏎", "ПУДЕР", "ПУДЕР", 0)]
    public void Enter_typed_during_a_flip_waits_with_the_letters_typed_with_it_and_the_next_row_is_checked_as_typed(
        string first, string typedDuringFlip, string rows, string guesses, int toasts)
    {
        using var game = Daily();
        game.Type(first);
        game.Enter();
        game.Advance(0.5);

        foreach (var key in typedDuringFlip)
        {
            _ = key switch
            {
                '⏎' => game.Enter(),
                '⌫' => game.Backspace(),
                _ => game.Type(key.ToString()),
            };
        }

        // Nothing typed ahead touches the board while the row is revealed.
        Assert.Equal(0, game.GameManager.currentRow);
        Assert.Equal(string.Empty, game.RowWord(1));
        // Enough for the longest case, in which three rows of 2.5 s are revealed one after
        // another.
        game.Advance(12);

        var played = rows.Split(' ');
        Assert.Equal(played, Enumerable.Range(0, played.Length).Select(game.RowWord));
        Assert.Equal(guesses.Split(' '), game.Analytics.Named("zelmarGuess").Select(static e => (string)e["zelmarGuessWord"]));
        // Toasts are counted by their closing events, as by now they have come and gone.
        Assert.Equal(toasts, game.Analytics.Popups("zelmarClosePopup").Count(static p => p == "WrongGuessWordPopup"));
        if (first != "ПУДЕР")
        {
            Assert.Equal((played.Length, 0), (game.GameManager.currentRow, game.GameManager.currentCol));
            // Rows that came from typed-ahead keys must be coloured like any other, so none of
            // their tiles may still be None.
            Assert.All(Enumerable.Range(1, played.Length - 1), row => Assert.DoesNotContain(Status.None, game.RowStatuses(row)));
        }
    }

    [Fact]
    public void Letters_typed_during_the_flip_that_ends_the_game_are_dropped()
    {
        using var game = Daily();
        game.Type("ПУДЕР");
        game.Enter();
        game.Type("АКОРД");

        game.RunUntil(() => game.State == GameState.Won, 10, "The win");
        game.Advance(1);

        Assert.Equal(string.Empty, game.RowWord(1));
        // The win moves the cursor to row 1, where the dropped letters would otherwise have
        // appeared.
        Assert.Equal((1, 0), (game.GameManager.currentRow, game.GameManager.currentCol));
    }

    [Fact]
    public void A_word_not_in_the_dictionary_is_marked_and_shaken_with_a_toast_and_no_guess_is_reported()
    {
        using var game = Daily();
        game.Type("ПРУДЕ");
        // Drops the events of the start, so the single event expected below can only come from
        // this Enter.
        game.Analytics.Clear();

        game.Enter();

        Assert.All(game.RowStatuses(0), static s => Assert.Equal(Status.Wrong, s));
        for (var col = 0; col < GameManager.WORD_LENGTH; col++)
        {
            Assert.Equal("image_down_wrong", game.TileImage(0, col).Sprite?.Name);
            Assert.Equal(Constants.neutral, game.TileImage(0, col).Color);
            Assert.True(game.TileCell(0, col).shakeFeedbacks!.PlayCount > 0);
            // The word is refused before any tile turns, so the reveal never starts.
            Assert.Equal(0, game.TileCell(0, col).revielFeedbacks!.PlayCount);
        }

        Assert.True(game.ToastShown);
        Assert.Equal("Реч ПРУДЕ не постоји у бази!", game.ToastText);
        var opened = Assert.Single(game.Analytics.Events);
        Assert.Equal("zelmarOpenPopup", opened.Name);
        Assert.Equal(["zelmarPopupName"], opened.ParameterNames);
        Assert.Equal("WrongGuessWordPopup", opened["zelmarPopupName"]);
        Assert.Equal((0, 5), (game.GameManager.currentRow, game.GameManager.currentCol));

        game.Advance(1);

        Assert.False(game.ToastShown);
        // Waits longer than a whole reveal, to show that no guess event comes late.
        game.Advance(5);
        Assert.Empty(game.Analytics.Named("zelmarGuess"));
        Assert.Equal(GameState.Playing, game.State);

        // Backspace clears the marking and takes the letter back; the corrected row is played as usual.
        game.Backspace();
        Assert.All(game.RowStatuses(0), static s => Assert.Equal(Status.None, s));
        Assert.Equal("ПРУД", game.RowWord(0));
        game.Backspace();
        game.Backspace();
        game.Backspace();
        // The four Backspaces have left П on the board, so these four letters complete ПУДЕР.
        Assert.True(game.Play("УДЕР"));
        Assert.Equal("ПУДЕР", Assert.Single(game.Analytics.Named("zelmarGuess"))["zelmarGuessWord"]);
    }

    [Fact]
    public void Enter_on_a_short_row_only_shows_the_length_toast_for_a_second()
    {
        using var game = Daily();
        game.Type("ПУДЕ");
        var before = game.Analytics.Events.Count;

        Assert.True(game.Screen.TypeEnter());

        Assert.True(game.ToastShown);
        Assert.Equal("Реч мора имати пет (5) слова", game.ToastText);
        Assert.Equal(before, game.Analytics.Events.Count);
        Assert.Equal("ПУДЕ", game.RowWord(0));
        Assert.All(game.RowStatuses(0), static s => Assert.Equal(Status.None, s));
        Assert.Equal((0, 4), (game.GameManager.currentRow, game.GameManager.currentCol));

        // One frame short of a second the toast must still be there, and the next frame has to
        // remove it, which fixes its time to the frame.
        game.Advance(1 - (1.0 / GameHarness.FramesPerSecond));
        Assert.True(game.ToastShown);
        Assert.Equal(before, game.Analytics.Events.Count);
        game.Frame();
        Assert.False(game.ToastShown);

        // The toast reports its own closing; nothing else was sent.
        var closed = Assert.Single(game.Analytics.Events.Skip(before));
        Assert.Equal(("zelmarClosePopup", "WrongGuessWordPopup"), (closed.Name, closed["zelmarPopupName"]));
        Assert.Empty(game.Analytics.Named("zelmarGuess"));
    }
}
