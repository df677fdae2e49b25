using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform.Effects;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

public sealed class IdleHintTests
{
    private const int Second = GameHarness.FramesPerSecond;

    // Ten seconds of waiting, in frames.
    private const int Wait = 10 * Second;

    // Not in the dictionary: Enter on it is refused.
    private const string Refused = "ППППП";

    private static readonly DateTime Morning = GameHarness.StartTime.DateTime;

    /// <summary>The game screen with its frames counted from the start of the game, or from a moment the test marks.</summary>
    private sealed class Watch : IDisposable
    {
        private int mark;

        public Watch(HarnessOptions options)
        {
            Game = new GameHarness(options);

            // The screen started with the clock; the cover took some frames since.
            Frames = (int)Math.Round((Game.Clock.LocalNow - options.Start).TotalSeconds * Second);
        }

        public GameHarness Game { get; }

        /// <summary>Frames since the game started: its routines start with the clock, before the first frame's time counts.</summary>
        public int Frames { get; private set; }

        /// <summary>Frames since the moment marked.</summary>
        public int Since => Frames - mark;

        /// <summary>How many times each letter key flashed, for the keys that did.</summary>
        public Dictionary<char, int> LetterHints => Game.GameManager.keyboardButtons
            .Where(static k => Plays(k.Value.View.GetComponent<FeedbackPlayer>()) > 0)
            .ToDictionary(static k => k.Key, static k => Plays(k.Value.View.GetComponent<FeedbackPlayer>()));

        public int EnterHints => Plays(Game.GameManager.enterButton.GetComponent<FeedbackPlayer>());

        public int BackspaceHints => Plays(Game.GameManager.backspaceButton.GetComponent<FeedbackPlayer>());

        public int WatchAdHints => Plays(Game.GameManager.watchAdHint!.GetComponent<FeedbackPlayer>());

        public int KeyHints => LetterHints.Values.Sum() + EnterHints + BackspaceHints;

        public void Mark() => mark = Frames;

        public void To(int frame)
        {
            while (Frames < frame)
            {
                Frame();
            }
        }

        /// <summary>Runs frames until the given number of frames since the mark.</summary>
        public void ToSince(int frames) => To(mark + frames);

        public void Frame()
        {
            Game.Frame();
            Frames++;
        }

        /// <summary>Types letters as on a physical keyboard, a frame after each.</summary>
        public void Type(string letters)
        {
            Game.Type(letters);
            Frames += letters.Length;
        }

        /// <summary>Types a letter or presses a key between frames, and marks that moment.</summary>
        public void PressAndMark(Func<bool> press)
        {
            Assert.True(press());
            Mark();
        }

        public void Dispose() => Game.Dispose();

        private static int Plays(FeedbackPlayer? effect) => effect?.PlayCount ?? 0;
    }

    // A returning player whose daily game is not yet played: it starts with the screen, with no panel in the way.
    private static HarnessOptions NewDailyGame() => new()
    {
        Store = PlayerActions.Returning("13.3.2022", dailySolved: true),
        DailyAnswer = "ПУДЕР",
    };

    private static HarnessOptions Resting() => new()
    {
        Resources = FixtureWords.OneAnswer(),
        Store = PlayerActions.Returning(GameHarness.DateKey(Morning), dailySolved: true),
        DailyAnswer = "ПУДЕР",
    };

    [Fact]
    public void A_new_daily_game_left_untouched_for_ten_seconds_flashes_one_letter_key()
    {
        using var watch = new Watch(NewDailyGame());
        Assert.Equal(GameState.Playing, watch.Game.State);

        watch.To(Wait - 1);
        Assert.Equal(0, watch.KeyHints);
        watch.To(Wait);

        var (letter, count) = Assert.Single(watch.LetterHints);
        Assert.Equal(1, count);
        Assert.Contains(letter, watch.Game.WordManager.letters);
        Assert.Equal((0, 0), (watch.EnterHints, watch.BackspaceHints));

        // One hint only: the game goes on waiting for the player without further flashes.
        watch.To(4 * Wait);
        Assert.Equal(1, watch.KeyHints);
    }

    [Fact]
    public void One_letter_typed_within_the_ten_seconds_cancels_the_hint()
    {
        using var watch = new Watch(NewDailyGame());
        watch.To(5 * Second);

        Assert.True(watch.Game.Screen.TypeLetter('П'));
        watch.To(3 * Wait);

        Assert.Equal(0, watch.KeyHints);
    }

    [Fact]
    public void A_letter_typed_and_erased_within_the_ten_seconds_leaves_the_position_and_the_hint_plays()
    {
        using var watch = new Watch(NewDailyGame());
        watch.To(3 * Second);
        Assert.True(watch.Game.Screen.TypeLetter('П'));
        watch.To(6 * Second);
        Assert.True(watch.Game.Screen.TypeBackspace());

        watch.To(Wait - 1);
        Assert.Empty(watch.LetterHints);
        watch.To(Wait);

        Assert.Single(watch.LetterHints);
    }

    [Fact]
    public void A_word_refused_while_the_enter_hint_waits_loses_its_backspace_hint_and_the_enter_key_flashes()
    {
        using var watch = new Watch(NewDailyGame());
        watch.To(Wait);
        Assert.Single(watch.LetterHints);
        watch.Type(Refused[..4]);

        // Second 0: the row is full. Second 3: Enter, and the word is refused.
        watch.PressAndMark(() => watch.Game.Screen.TypeLetter(Refused[4]));
        watch.ToSince(3 * Second);
        Assert.True(watch.Game.Screen.TypeEnter());
        Assert.True(watch.Game.ToastShown);

        watch.ToSince(Wait - 1);
        Assert.Equal(0, watch.EnterHints);
        watch.ToSince(Wait);
        Assert.Equal(1, watch.EnterHints);

        watch.ToSince(4 * Wait);
        Assert.Equal((1, 0), (watch.EnterHints, watch.BackspaceHints));
    }

    [Fact]
    public void After_the_enter_key_flashed_a_refused_word_flashes_the_backspace_key_ten_seconds_later()
    {
        using var watch = new Watch(NewDailyGame());
        watch.To(Wait);
        watch.Type(Refused[..4]);
        watch.PressAndMark(() => watch.Game.Screen.TypeLetter(Refused[4]));
        watch.ToSince(Wait);
        Assert.Equal(1, watch.EnterHints);

        watch.ToSince(12 * Second);
        watch.PressAndMark(() => watch.Game.Screen.TypeEnter());
        watch.ToSince(Wait - 1);
        Assert.Equal(0, watch.BackspaceHints);
        watch.ToSince(Wait);

        Assert.Equal((1, 1), (watch.EnterHints, watch.BackspaceHints));
    }

    [Fact]
    public void With_the_information_panel_open_the_ten_seconds_begin_at_the_first_look_after_it_is_closed()
    {
        // A first start: the game begins under the information panel, which the player reads for a while.
        using var watch = new Watch(new HarnessOptions { DailyAnswer = "ПУДЕР", CloseInfoPopup = false });
        Assert.True(watch.Game.IsShown("InfoPopup"));
        watch.To(30 * Second);
        Assert.Equal(0, watch.KeyHints);

        // Closed half-way between two looks, which come every second from the start of the game.
        watch.To((30 * Second) + (Second / 2));
        watch.PressAndMark(() => watch.Game.Find("InfoPopup/CloseButton").GetComponent<Zelmar.Platform.Button>()!.Click());
        watch.ToSince((Second / 2) + Wait - 1);
        Assert.Equal(0, watch.KeyHints);
        watch.ToSince((Second / 2) + Wait);

        Assert.Single(watch.LetterHints);
        Assert.InRange(watch.Since, Wait, Wait + Second);
    }

    [Fact]
    public void On_the_resting_screen_the_watch_ad_effect_plays_every_ten_seconds()
    {
        using var watch = new Watch(Resting());
        Assert.Equal(GameState.FinishDaily, watch.Game.State);

        watch.To(Wait - 1);
        Assert.Equal(0, watch.WatchAdHints);
        watch.To(Wait);
        Assert.Equal(1, watch.WatchAdHints);
        watch.To((2 * Wait) - 1);
        Assert.Equal(1, watch.WatchAdHints);
        watch.To(2 * Wait);
        Assert.Equal(2, watch.WatchAdHints);
        watch.To(6 * Wait);

        Assert.Equal(6, watch.WatchAdHints);
        Assert.Equal(0, watch.KeyHints);
    }

    [Theory]
    [InlineData(GameState.Playing)]
    [InlineData(GameState.PlayingPractice)]
    [InlineData(GameState.PlayingCreateWordsWithLetters)]
    [InlineData(GameState.Won)]
    [InlineData(GameState.LostPractice)]
    public void In_any_other_state_the_watch_ad_effect_never_plays(GameState state)
    {
        var daily = state is GameState.Playing or GameState.Won;
        using var watch = new Watch(daily ? NewDailyGame() with { Resources = FixtureWords.OneAnswer() } : Resting());
        var game = watch.Game;
        switch (state)
        {
            case GameState.PlayingPractice:
                game.PressPracticeButton();
                break;
            case GameState.PlayingCreateWordsWithLetters:
                game.PressLetterGameButton();
                break;
            case GameState.Won:
                game.Play("ПУДЕР");
                break;
            case GameState.LostPractice:
                game.PressPracticeButton();
                game.PlayRows(FixtureWords.NotPuder);
                break;
        }

        watch.To(watch.Frames + (9 * Wait));

        Assert.Equal(state, game.State);
        Assert.Equal(0, watch.WatchAdHints);
    }
}
