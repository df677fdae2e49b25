/*
 * These xunit tests cover the timed letter game: its countdown, points and bonus, end panel,
 * restricted keyboard, and its behaviour when midnight or another game start comes in the middle.
 * Most go through the nested LetterGame, which starts a game and counts frames from the button
 * press, so that a test can stop on the exact frame before and at the time-out. Tests that call
 * the harness directly bypass that count and reason in seconds instead. The time-out is observed
 * through the game state, the statistics, the end-of-game event and a log line written when the
 * timer expires.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Screen;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.GameFlow;

public sealed class LetterGameTests
{
    private const int FramesPerSecond = GameHarness.FramesPerSecond;

    // The time-out comes this many frames after the press of the letter-game button.
    private const int TimeOutFrame = GameManager.DEFAULT_COUNTER * FramesPerSecond;

    /// <summary>A letter game started from the resting screen, with its frames counted from the press of its button.</summary>
    private sealed class LetterGame : IDisposable
    {
        /// <summary>
        /// Starting takes one frame, hence Frames begins at 1. The letters are sorted before the
        /// comparison because their order on the screen does not matter here; Set must therefore be
        /// kept in ascending character order.
        /// </summary>
        public LetterGame(HarnessOptions? options = null)
        {
            Game = new GameHarness(options ?? LetterGameWords.Resting());
            Assert.True(Game.PressLetterGameButton());
            Frames = 1;
            Assert.Equal(GameState.PlayingCreateWordsWithLetters, Game.State);
            Assert.Equal(LetterGameWords.Set, new string([.. Game.GameManager.createWordsWithLetters.Order()]));
        }

        public GameHarness Game { get; }

        /// <summary>Frames since the button was pressed, the press's own frame included.</summary>
        public int Frames { get; private set; }

        public string Counter => Game.Label("Header/Counter").Text;

        public string CounterPoints => Game.Label("Header/CounterPoints").Text;

        public string Points(int row) => Game.GameManager.pointsRow[row].GetComponent<Label>()!.Text;

        public string PanelLine => Game.Label("EndGamePopup/Answer").Text;

        public EndGameResults Results => Game.GameManager.endGameResults;

        public int Confetti => Game.GameManager.confetti!.PlayCount;

        /// <summary>
        /// Counts the log entries written when the timer runs out, which lets a test tell one
        /// expiry from two even if the game state looks the same afterwards.
        /// </summary>
        public int TimeOutLines => Game.Log.Lines.Count(static l => l.Message == "Istekao timer");

        /// <summary>
        /// The argument is an absolute frame since the press, not a duration. If that frame has
        /// already passed, nothing runs.
        /// </summary>
        public void To(int frame)
        {
            while (Frames < frame)
            {
                Frame();
            }
        }

        /// <summary>
        /// Tests that rely on To must advance through this wrapper or the other counted methods;
        /// calling Game.Frame directly would leave Frames behind the real time.
        /// </summary>
        public void Frame()
        {
            Game.Frame();
            Frames++;
        }

        /// <summary>Types letters as on a physical keyboard, a frame after each.</summary>
        public void Type(string word)
        {
            Game.Type(word);
            Frames += word.Length;
        }

        /// <summary>
        /// PlayRows runs as many frames as the rows need, so the number is worked out from the
        /// harness clock: 2 seconds passed means 2 * FramesPerSecond frames. Rounding absorbs
        /// floating-point error, which a plain cast would turn into a lost frame.
        /// </summary>
        public void Play(params string[] words)
        {
            var before = Game.Time.GetUtcNow();
            Game.PlayRows(words);
            Frames += (int)Math.Round((Game.Time.GetUtcNow() - before).TotalSeconds * FramesPerSecond);
        }

        /// <summary>Frame by frame until the toasts are over: each toast with the frame it came and the frames it stayed.</summary>
        public List<(int From, int Frames, string Text)> WatchToasts(int seconds)
        {
            var toasts = new List<(int From, int Frames, string Text)>();
            var end = Frames + (seconds * FramesPerSecond);
            var shownFor = 0;
            while (Frames < end)
            {
                if (Game.ToastShown)
                {
                    // A new entry begins after a frame without a toast or when the text changes.
                    // Two toasts of equal text with no gap between them therefore count as one
                    // longer toast.
                    if (shownFor == 0 || toasts[^1].Text != Game.ToastText)
                    {
                        toasts.Add((Frames, 0, Game.ToastText));
                        shownFor = 0;
                    }

                    shownFor++;
                    // The entries are value tuples, so the list element has to be replaced by an
                    // updated copy for the longer stay to be stored.
                    toasts[^1] = toasts[^1] with { Frames = shownFor };
                }
                else
                {
                    shownFor = 0;
                }

                Frame();
            }

            return toasts;
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Each change is pinned from both sides, on the frame before it and on the frame itself. The
    /// display starts at 99 and drops once a second, so it reads 99 - 99 = 0 after 99 seconds; that
    /// 0 then stands for one more second before the game is lost.
    /// </summary>
    [Fact]
    public void The_counter_reads_99_at_once_0_after_99_seconds_and_the_game_runs_out_100_seconds_after_the_start()
    {
        using var letters = new LetterGame();
        Assert.True(letters.Game.IsShown("Header/Counter"));
        Assert.Equal("99", letters.Counter);

        letters.To(FramesPerSecond - 1);
        Assert.Equal("99", letters.Counter);
        letters.To(FramesPerSecond);
        Assert.Equal("98", letters.Counter);

        letters.To((99 * FramesPerSecond) - 1);
        Assert.Equal("1", letters.Counter);
        letters.To(99 * FramesPerSecond);
        Assert.Equal("0", letters.Counter);

        letters.To(TimeOutFrame - 1);
        Assert.Equal(GameState.PlayingCreateWordsWithLetters, letters.Game.State);
        Assert.Equal(0, letters.TimeOutLines);
        letters.To(TimeOutFrame);
        Assert.Equal(GameState.LostCreateWordsWithLetters, letters.Game.State);
        Assert.Equal(1, letters.TimeOutLines);

        // The counter is stopped: it neither counts on nor runs out a second time.
        letters.To(TimeOutFrame + (5 * FramesPerSecond));
        Assert.Equal("0", letters.Counter);
        Assert.Equal(1, letters.TimeOutLines);
        Assert.Equal(1, letters.Game.GameManager.userStats.lostCreateWordsWithLetters);
    }

    /// <summary>
    /// The words score 2 + 1 + 2 + 2 + 1 + 2 = 10, and filling all six rows in time adds a bonus of
    /// 3, which gives the 13 on the panel. The 15 beside it equals six 2-point words plus the
    /// bonus.
    /// </summary>
    [Fact]
    public void Six_words_of_2_1_2_2_1_and_2_points_in_time_win_13_with_the_bonus_beside_the_counter_and_confetti()
    {
        using var letters = new LetterGame();

        letters.Play(LetterGameWords.TwoOneTwoTwoOneTwo);

        Assert.Equal(GameState.WonCreateWordsWithLetters, letters.Game.State);
        Assert.Equal(["+2", "+1", "+2", "+2", "+1", "+2"], Enumerable.Range(0, GameManager.NUMBER_OF_ROWS).Select(letters.Points));
        Assert.Equal("+3", letters.CounterPoints);
        Assert.Equal("Освојено поена: 13/15", letters.PanelLine);
        Assert.Equal("Честитамо!", letters.Game.Label("EndGamePopup/Title").Text);
        Assert.Equal(1, letters.Confetti);
        Assert.Equal((1, 0), (letters.Game.GameManager.userStats.wonCreateWordsWithLetters, letters.Game.GameManager.userStats.lostCreateWordsWithLetters));

        // The counter stopped where it stood; the time left never runs out into a lost game.
        var counter = letters.Counter;
        // Runs a second beyond the moment the timer would have expired, so a counter left running
        // after the win would show up as a changed label, a lost state or a log line.
        letters.To(TimeOutFrame + FramesPerSecond);
        Assert.Equal(counter, letters.Counter);
        Assert.Equal(GameState.WonCreateWordsWithLetters, letters.Game.State);
        Assert.Equal(0, letters.TimeOutLines);
    }

    /// <summary>
    /// The five words score 2 + 1 + 2 + 2 + 1 = 8. The bonus belongs to a finished sixth row, so
    /// its label stays empty and the total is not raised to 11.
    /// </summary>
    [Fact]
    public void The_same_five_words_without_a_sixth_end_at_the_time_out_with_8_points_on_the_lost_panel()
    {
        using var letters = new LetterGame();
        letters.Play(LetterGameWords.TwoOneTwoTwoOneTwo[..5]);
        Assert.Equal(GameState.PlayingCreateWordsWithLetters, letters.Game.State);

        letters.To(TimeOutFrame);

        Assert.Equal(GameState.LostCreateWordsWithLetters, letters.Game.State);
        Assert.Equal("Освојено поена: 8/15", letters.PanelLine);
        Assert.Equal("Упс!", letters.Game.Label("EndGamePopup/Title").Text);
        Assert.Equal(string.Empty, letters.CounterPoints);
        Assert.Equal(string.Empty, letters.Points(5));
        Assert.Equal(0, letters.Confetti);
    }

    /// <summary>
    /// The lower edge of the scoring: the panel still shows a total, while the row labels stay
    /// empty instead of showing a zero.
    /// </summary>
    [Fact]
    public void A_game_without_a_word_ends_with_0_points()
    {
        using var letters = new LetterGame();

        letters.To(TimeOutFrame);

        Assert.Equal(GameState.LostCreateWordsWithLetters, letters.Game.State);
        Assert.Equal("Освојено поена: 0/15", letters.PanelLine);
        Assert.All(Enumerable.Range(0, GameManager.NUMBER_OF_ROWS), row => Assert.Equal(string.Empty, letters.Points(row)));
    }

    [Fact]
    public void A_sixth_word_accepted_before_the_time_runs_out_wins_with_the_bonus_even_when_its_flip_outlasts_the_time()
    {
        using var letters = new LetterGame();
        letters.Play(LetterGameWords.TwoOneTwoTwoOneTwo[..5]);
        letters.Type(LetterGameWords.TwoOneTwoTwoOneTwo[5]);
        // Entering the word five frames before the end leaves less time than its reveal takes, so
        // the time-out falls in the middle of the flip.
        letters.To(TimeOutFrame - 5);

        // The last word is accepted and scored; its reveal of five twentieths of a second outlasts the time.
        Assert.True(letters.Game.Screen.TypeEnter());
        // The win is already in the statistics at acceptance, before the reveal has ended. The
        // same pair is checked again after the time-out to show that no loss was added.
        Assert.Equal((1, 0), (letters.Game.GameManager.userStats.wonCreateWordsWithLetters, letters.Game.GameManager.userStats.lostCreateWordsWithLetters));
        letters.To(TimeOutFrame + FramesPerSecond);

        Assert.Equal(GameState.WonCreateWordsWithLetters, letters.Game.State);
        Assert.Equal("+2", letters.Points(5));
        Assert.Equal("+3", letters.CounterPoints);
        Assert.Equal("Освојено поена: 13/15", letters.PanelLine);
        Assert.Equal(1, letters.Confetti);
        Assert.Equal((1, 0), (letters.Game.GameManager.userStats.wonCreateWordsWithLetters, letters.Game.GameManager.userStats.lostCreateWordsWithLetters));
        Assert.Single(letters.Game.Analytics.Named("zelmarEndGame"), static e => (bool)e["zelmarIsWon"]);
    }

    [Fact]
    public void The_end_panel_lists_every_missed_word_at_once_in_list_order_and_no_toast_comes()
    {
        using var letters = new LetterGame();
        // Leaving out answers 0 and 3 shows that the missed list keeps its order around gaps; the
        // two words score 2 each, hence 4 points.
        letters.Play(LetterGameWords.Answers[0], LetterGameWords.Answers[3]);
        letters.To(TimeOutFrame - 1);

        // Steps onto the time-out frame itself, so that the watch begins there and would catch a
        // toast raised at that very moment.
        letters.Frame();
        var toasts = letters.WatchToasts(20);

        Assert.Equal("Освојено поена: 4/15", letters.PanelLine);
        Assert.Equal("Могло је и:", letters.Game.Label("EndGamePopup/MissedHeading").Text);
        // The filter works on positions, keeping the remaining answers in list order; the
        // comparison below is sensitive to that order.
        string[] missed = [.. LetterGameWords.Answers.Where((_, i) => i is not (0 or 3))];
        Assert.Equal(missed, letters.Results.WordsShown);
        Assert.All(missed.Select((_, i) => $"EndGamePopup/Missed{i}"), path => Assert.True(letters.Game.IsShown(path)));
        Assert.Empty(toasts);
    }

    /// <summary>
    /// The unentered word scores nothing, yet it is left out of the missed list, so the expected
    /// list is the answers without index 1.
    /// </summary>
    [Fact]
    public void A_word_typed_but_not_entered_when_the_time_runs_out_is_not_listed_as_missed()
    {
        using var letters = new LetterGame();
        letters.Type(LetterGameWords.Answers[1]);
        letters.To(TimeOutFrame - 1);

        letters.Frame();

        Assert.Equal("Освојено поена: 0/15", letters.PanelLine);
        Assert.Equal([LetterGameWords.Answers[0], .. LetterGameWords.Answers[2..]], letters.Results.WordsShown);
    }

    [Fact]
    public void Six_words_won_list_the_four_left_none_left_says_so_and_a_list_longer_than_the_card_ends_in_the_count_of_the_rest()
    {
        using var letters = new LetterGame();
        letters.Play(LetterGameWords.Answers[..6]);
        Assert.Equal(GameState.WonCreateWordsWithLetters, letters.Game.State);
        Assert.Equal(LetterGameWords.Answers[6..], letters.Results.WordsShown);

        var (stats, records) = (letters.Game.GameManager.userStats, letters.Game.GameManager.gameRecords);
        // The panel is filled directly with an empty list, because playing six rows cannot use up
        // all the answers. The heading changes and no words remain from the previous call.
        letters.Results.ShowLetterGame(stats, records, []);
        Assert.Equal("Пронађене су све речи!", letters.Game.Label("EndGamePopup/MissedHeading").Text);
        Assert.Empty(letters.Results.WordsShown);

        // Five words more than the card has places for, numbered in the invariant culture so that
        // the texts do not depend on the machine's settings.
        string[] many = [.. Enumerable.Range(0, EndGameResults.MaxWordChips + 5).Select(static i => "W" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        letters.Results.ShowLetterGame(stats, records, many);

        // The last place is given up for the count. Of MaxWordChips + 5 words, MaxWordChips - 1
        // are shown, which leaves (MaxWordChips + 5) - (MaxWordChips - 1) = 6, written as +6.
        Assert.Equal([.. many[..(EndGameResults.MaxWordChips - 1)], "+6"], letters.Results.WordsShown);
    }

    [Fact]
    public void Keys_outside_the_set_can_be_neither_clicked_nor_typed_and_every_key_is_back_in_the_next_game()
    {
        using var letters = new LetterGame();
        var game = letters.Game;
        var outside = game.WordManager.letters.Where(static c => !LetterGameWords.Set.Contains(c)).ToArray();
        // Fixes the number of blocked keys, so the loop below cannot pass by running over an empty
        // list.
        Assert.Equal(25, outside.Length);

        foreach (var letter in outside)
        {
            Assert.False(game.PressKeyOnScreen(letter), $"{letter} clicked");
            Assert.False(game.Type(letter.ToString()), $"{letter} typed");
            // Typed small letters are tried as well, since a check made before conversion to
            // capitals would let them through.
            Assert.False(game.Type(char.ToLowerInvariant(letter).ToString()), $"{letter} typed in small letters");
            Assert.False(game.KeyLabel(letter).Enabled);
        }

        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.True(game.PressKeyOnScreen('П'));
        // Clicked and typed letters go to the same row, and a letter of the set may be repeated:
        // one click and three typed letters give ПППУ.
        Assert.True(game.Type("ППУ"));
        Assert.Equal("ПППУ", game.RowWord(0));

        // The clicks and typing above went through the harness and were not added to Frames, so
        // the real time-out has come by this frame at the latest.
        letters.To(TimeOutFrame);
        game.CloseEndGamePanel();
        Assert.True(game.PressPracticeButton());

        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.All(game.WordManager.letters, letter =>
        {
            Assert.True(game.KeyLabel(letter).Enabled);
            Assert.True(game.Key(letter).View.GetComponent<Button>()!.Interactable);
        });
        // A word with letters outside the set proves that the keys work again, beyond merely
        // looking enabled.
        Assert.True(game.Play(LetterGameWords.OutsideTheSet[0]));
    }

    /// <summary>
    /// The game is won first so that row points and the bonus are both on show; otherwise the empty
    /// labels at the end would prove nothing.
    /// </summary>
    [Fact]
    public void Closing_the_panel_hides_the_counter_and_empties_every_points_label_the_bonus_too()
    {
        using var letters = new LetterGame();
        letters.Play(LetterGameWords.TwoOneTwoTwoOneTwo);
        Assert.Equal("+3", letters.CounterPoints);

        Assert.True(letters.Game.CloseEndGamePanel());

        Assert.Equal(GameState.FinishDaily, letters.Game.State);
        Assert.False(letters.Game.IsShown("Header/Counter"));
        Assert.All(Enumerable.Range(0, GameManager.NUMBER_OF_ROWS), row => Assert.Equal(string.Empty, letters.Points(row)));
        Assert.Equal(string.Empty, letters.CounterPoints);
    }

    [Fact]
    public void A_new_day_during_a_letter_game_lets_it_run_to_its_end_once_and_the_daily_game_follows_its_panel()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 30);
        using var letters = new LetterGame(LetterGameWords.Resting(start));
        letters.Play(LetterGameWords.Answers[0]);
        var game = letters.Game;

        // Forty seconds after 23:59:30 is 00:00:10 of the next day, while the letter game still
        // has most of its time left.
        game.AdvanceTo(start.AddSeconds(40));

        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        Assert.True(game.IsShown("Header/Counter"));
        Assert.Equal(LetterGameWords.Answers[0], game.RowWord(0));

        // Counted from ten seconds after midnight, a full countdown plus five seconds is certain
        // to pass the time-out of a game that began earlier.
        game.Advance(GameManager.DEFAULT_COUNTER + 5);

        Assert.Equal(GameState.LostCreateWordsWithLetters, game.State);
        Assert.Equal(1, letters.TimeOutLines);
        Assert.Equal((1, 1, 0), (game.GameManager.userStats.playedCreateWordsWithLetters, game.GameManager.userStats.lostCreateWordsWithLetters, game.GameManager.userStats.wonCreateWordsWithLetters));
        Assert.Single(game.Analytics.Named("zelmarEndGame"));
        Assert.True(game.CloseEndGamePanel());
        // Closing the panel leads straight into the new day's daily game; without a change of day,
        // the same step ends in FinishDaily.
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("Погоди реч за дан 15.3.2022", game.Title);
        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.All(game.WordManager.letters, letter => Assert.True(game.KeyLabel(letter).Enabled));
    }

    /// <summary>
    /// The ad's completion arrives from another thread, and the frame run after it lets the game
    /// act on the reward before a test checks the result.
    /// </summary>
    private static void AdWatched(GameHarness game)
    {
        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FinishShow(AdShowCompletion.Completed));
        game.Frame();
    }

    [Fact]
    public void A_letter_game_set_up_while_another_runs_counts_down_once_a_second_and_ends_once()
    {
        // A fast double tap in ad mode: two ads are on their way, and the second is answered ten seconds into the first game.
        var options = LetterGameWords.Resting();
        // With no free letter games left, a press of the button asks for an ad instead of starting
        // a game at once.
        options.Store!.Seed("remainingFreeCreateWordGamesToday", 0);
        using var game = new GameHarness(options);
        game.PressLetterGameButton();
        game.PressLetterGameButton();
        AdWatched(game);
        game.Advance(10);

        AdWatched(game);
        // The second set-up restarts the countdown from the top; it does not go on from the first
        // game's time.
        Assert.Equal("99", game.Label("Header/Counter").Text);
        game.Advance(10);

        // Ten seconds give 99 - 10 = 89. Two counters running together would have taken off twenty
        // and shown 79.
        Assert.Equal("89", game.Label("Header/Counter").Text);
        // Together with the ten seconds above this makes one second less than the full countdown
        // since the second set-up, so the game must still run; the two seconds that follow pass
        // the end.
        game.Advance(GameManager.DEFAULT_COUNTER - 10 - 1);
        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        game.Advance(2);
        Assert.Equal(GameState.LostCreateWordsWithLetters, game.State);
        // Both set-ups count as played, but one loss is recorded: the replaced game never gets a
        // result of its own.
        Assert.Equal((2, 1), (game.GameManager.userStats.playedCreateWordsWithLetters, game.GameManager.userStats.lostCreateWordsWithLetters));
        Assert.Single(game.Analytics.Named("zelmarEndGame"));
        Assert.Single(game.Log.Lines, static l => l.Message == "Istekao timer");
    }

    [Fact]
    public void A_practice_game_set_up_while_a_letter_game_runs_is_never_ended_by_the_letter_games_counter()
    {
        // The practice ad is on its way when a free letter game is started; the ad is watched ten seconds into that game.
        var options = LetterGameWords.Resting();
        // Free practice games are used up while free letter games remain, so the first press waits
        // for an ad and the second starts a game immediately.
        options.Store!.Seed("remainingFreePracticeGamesToday", 0);
        using var game = new GameHarness(options);
        game.PressPracticeButton();
        game.PressLetterGameButton();
        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        game.Advance(10);

        AdWatched(game);
        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.False(game.IsShown("Header/Counter"));
        // The letter game had already run for ten seconds, so its counter, if still alive, would
        // expire within this wait.
        game.Advance(GameManager.DEFAULT_COUNTER);

        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.Equal(0, game.GameManager.userStats.lostCreateWordsWithLetters);
        Assert.DoesNotContain(game.Log.Lines, static l => l.Message == "Istekao timer");
        Assert.Empty(game.Analytics.Named("zelmarEndGame"));
    }

    [Fact]
    public void A_letter_game_ended_after_midnight_leaves_no_points_on_the_daily_board_that_follows()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 30);
        using var letters = new LetterGame(LetterGameWords.Resting(start));
        letters.Play(LetterGameWords.Answers[0]);
        Assert.Equal("+2", letters.Points(0));

        letters.Game.AdvanceTo(start.AddSeconds(40));
        // Midnight must not clear the points while the old game is still being played; they go
        // when its panel is closed.
        Assert.Equal("+2", letters.Points(0));
        letters.Game.Advance(GameManager.DEFAULT_COUNTER);
        Assert.True(letters.Game.CloseEndGamePanel());

        Assert.Equal(GameState.Playing, letters.Game.State);
        Assert.All(Enumerable.Range(0, GameManager.NUMBER_OF_ROWS), row => Assert.Equal(string.Empty, letters.Points(row)));
        Assert.Equal(string.Empty, letters.CounterPoints);
    }
}
