/*
 * Checks which sounds the game plays and when, using the harness clock and its list of played
 * cues. The table Cases pairs a prepared screen and an action with the expected cues, and one
 * theory runs each entry by name. Then builds the prepared screens and Wait lets time pass so that
 * delayed sounds can arrive. The remaining tests cover the letter game's countdown, the sound
 * option and a restored game.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Screen;

public sealed class SoundTests
{
    private static readonly Color CounterPurple = Color.FromBytes(155, 81, 181, 255);
    private static readonly Color CounterRed = Color.FromBytes(200, 50, 50, 255);

    private static GameHarness Daily() => new(new HarnessOptions
    {
        DailyAnswer = "ПУДЕР",
        Settings = SettingsValues.Shipped().Set("startWithDaily", true),
    });

    /// <summary>
    /// The assertions make a failed start show up here, not later as a puzzling list of sounds.
    /// </summary>
    private static GameHarness LetterGame()
    {
        var game = new GameHarness(LetterGameWords.Resting());
        Assert.True(game.PressLetterGameButton());
        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        return game;
    }

    /// <summary>What a player does, from a screen ready for it, and the sounds it makes, each at its second from the start of the doing.</summary>
    public sealed record Case(Func<GameHarness> Screen, Action<GameHarness> Act, (SoundCue Cue, double At)[] Heard);

    /// <summary>
    /// Static fields are initialised in the order they are written, so both flip arrays must stay
    /// above Cases, which spreads them while it is being built.
    /// </summary>
    private static readonly (SoundCue, double)[] FlipsOfAClassicRow =
        [(SoundCue.Flip, 0), (SoundCue.Flip, 0.5), (SoundCue.Flip, 1.0), (SoundCue.Flip, 1.5), (SoundCue.Flip, 2.0)];

    private static readonly (SoundCue, double)[] FlipsOfALetterGameRow =
        [(SoundCue.Flip, 0), (SoundCue.Flip, 0.05), (SoundCue.Flip, 0.1), (SoundCue.Flip, 0.15), (SoundCue.Flip, 0.2)];

    /// <summary>
    /// Each entry holds functions, so nothing is played until the theory runs it, and each run gets
    /// a fresh game. The closing sounds follow the last flip: a lost classic row is heard at 2.0 +
    /// 0.5 = 2.5 s and a finished letter game at 0.2 + 0.05 = 0.25 s. A solving classic row is
    /// heard only at 4.25 s, which is why it waits 6 s.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        // A frame passes after each typed letter.
        ["typing three letters"] = new(Daily, g => g.Type("ПУД"), [(SoundCue.Letter, 0), (SoundCue.Letter, 1 / 60.0), (SoundCue.Letter, 2 / 60.0)]),
        ["Backspace"] = new(Then(Daily, g => g.Type("П")), g => g.Backspace(), []),
        ["a row too short"] = new(Then(Daily, g => g.Type("ПУД")), g => g.Enter(), []),
        ["an accepted row"] = new(Then(Daily, g => g.Type("АКОРД")), g => Wait(g.Enter, g, 4), FlipsOfAClassicRow),
        ["a word not in the dictionary"] = new(Then(Daily, g => g.Type("ППППП")), g => Wait(g.Enter, g, 3), [(SoundCue.Refused, 0)]),
        ["the solving row"] = new(Then(Daily, g => g.Type("ПУДЕР")), g => Wait(g.Enter, g, 6), [.. FlipsOfAClassicRow, (SoundCue.Won, 4.25)]),
        ["the sixth wrong row"] = new(
            Then(Daily, g => g.PlayRows(FixtureWords.NotPuder[..5]), g => g.Type(FixtureWords.NotPuder[5])),
            g => Wait(g.Enter, g, 4),
            [.. FlipsOfAClassicRow, (SoundCue.Lost, 2.5)]),
        ["a letter-game word"] = new(Then(LetterGame, g => g.Type("ПУДЕР")), g => Wait(g.Enter, g, 1), [(SoundCue.LetterGameWord, 0), .. FlipsOfALetterGameRow]),
        ["a letter-game word made before"] = new(
            Then(LetterGame, g => g.PlayRows(["ПУДЕР"]), g => g.Type("ПУДЕР")),
            g => Wait(g.Enter, g, 1),
            [(SoundCue.Refused, 0)]),
        ["the sixth letter-game word"] = new(
            Then(LetterGame, g => g.PlayRows(LetterGameWords.TwoOneTwoTwoOneTwo[..5]), g => g.Type(LetterGameWords.TwoOneTwoTwoOneTwo[5])),
            g => Wait(g.Enter, g, 1),
            [(SoundCue.LetterGameWord, 0), .. FlipsOfALetterGameRow, (SoundCue.Won, 0.25)]),
    };

    /// <summary>
    /// The theory receives names because strings can be serialised as test data, while a Case holds
    /// delegates.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_moment_of_the_game_is_heard_in_its_own_sound_at_its_own_time(string name)
    {
        var (screen, act, heard) = Cases[name];
        using var game = screen();
        // Preparing the screen may have made sounds of its own. They are dropped so that only
        // those of the action are compared, timed from the next line on.
        game.Sounds.Played.Clear();
        var start = game.Time.GetUtcNow();

        act(game);

        // Times are rounded to milliseconds, so 1/60 s compares as 0.017. Sorting by time and then
        // by cue makes the order of sounds at the same instant irrelevant, such as a letter-game
        // word and its first flip at 0.
        Assert.Equal(
            heard.Select(static h => (h.Cue, Math.Round(h.At, 3))).OrderBy(static h => h.Item2).ThenBy(static h => h.Cue),
            game.Sounds.Played.Select(p => (p.Cue, Math.Round((p.At - start).TotalSeconds, 3))).OrderBy(static h => h.Item2).ThenBy(static h => h.Cue));
    }

    [Fact]
    public void The_letter_games_last_ten_seconds_tick_once_a_second_on_a_red_counter_and_its_time_out_is_heard_instead_of_a_loss()
    {
        using var game = new GameHarness(LetterGameWords.Resting());
        var start = game.Time.GetUtcNow();
        Assert.True(game.PressLetterGameButton());
        var disc = game.Find("Header/Counter").GetComponent<Image>()!;
        var colours = new Dictionary<string, Color>(StringComparer.Ordinal);
        while (game.State == GameState.PlayingCreateWordsWithLetters)
        {
            // TryAdd keeps the colour from the first frame that shows each number, so the counter
            // must turn red together with the 10, not some frames later.
            colours.TryAdd(game.Label("Header/Counter").Text, disc.Color);
            game.Frame();
        }

        // The counter reads 99 at the press, 10 at 89 s and 0 at 99 s; the time-out comes at 100 s.
        Assert.Equal(GameState.LostCreateWordsWithLetters, game.State);
        // There are eleven ticks, at seconds 89 to 99, because both the 10 and the 0 tick.
        Assert.Equal(Enumerable.Range(89, 11).Select(static s => (double)s), game.Sounds.SecondsOf(SoundCue.Tick, start));
        Assert.Equal([100.0], game.Sounds.SecondsOf(SoundCue.TimeUp, start));
        // With no other cue in the list, this also shows that the loss sound was not played.
        Assert.Equal([SoundCue.Tick, SoundCue.TimeUp], game.Sounds.Cues.Distinct());
        // Looking up a number that was never shown would throw, so these two lines also prove that
        // the counter passed through every value from 99 to 0.
        Assert.All(Enumerable.Range(11, 89), s => Assert.Equal(CounterPurple, colours[$"{s}"]));
        Assert.All(Enumerable.Range(0, 11), s => Assert.Equal(CounterRed, colours[$"{s}"]));

        // The next letter game's counter starts purple again, and silent.
        game.CloseEndGamePanel();
        game.Sounds.Played.Clear();
        Assert.True(game.PressLetterGameButton());
        game.Advance(5);
        Assert.Equal(CounterPurple, disc.Color);
        Assert.Empty(game.Sounds.Played);
    }

    [Fact]
    public void With_the_sound_off_nothing_is_heard_and_switched_back_on_it_is_heard_at_once()
    {
        using (var game = Daily())
        {
            game.GameManager.Options.Sound = false;
            game.Type("ППППП");
            game.Enter();
            game.Advance(1);
            // The refused word stays in the row, so its five letters are deleted to make room for
            // the answer.
            for (var i = 0; i < 5; i++)
            {
                game.Backspace();
            }

            game.Play("ПУДЕР");
            game.Advance(3);
            Assert.Equal(GameState.Won, game.State);
            Assert.Empty(game.Sounds.Played);

            game.GameManager.Options.Sound = true;
            game.CloseEndGamePanel();
            Assert.True(game.PressPracticeButton());
            game.Type("А");
            // The list was not cleared after the silent part, so a single letter cue also shows
            // that muted sounds are not played late.
            Assert.Equal([SoundCue.Letter], game.Sounds.Cues);
        }

        using var letters = LetterGame();
        letters.GameManager.Options.Sound = false;
        letters.Play("ПУДЕР");
        // Running out the clock takes the muted game through its ticks and its time-out as well.
        letters.Advance(GameManager.DEFAULT_COUNTER);
        Assert.Equal(GameState.LostCreateWordsWithLetters, letters.State);
        Assert.Empty(letters.Sounds.Played);
    }

    [Fact]
    public void A_saved_game_put_back_at_start_up_makes_no_sound()
    {
        using var game = LetterGame();
        game.PlayRows(["ПУДЕР", "РПУДЕ"]);
        game.Type("УД");
        // Playing the words made sounds, so the list is emptied just before the restart.
        game.Sounds.Played.Clear();

        game.Restart();
        game.Advance(2);

        // Row index 2 shows that both words were restored, so the silence is not that of an empty
        // board.
        Assert.Equal(2, game.GameManager.currentRow);
        Assert.Empty(game.Sounds.Played);
    }

    /// <summary>
    /// Returns a function, not a game: the steps run in order on a new game each time it is called.
    /// </summary>
    private static Func<GameHarness> Then(Func<GameHarness> screen, params Action<GameHarness>[] steps) => () =>
    {
        var game = screen();
        foreach (var step in steps)
        {
            step(game);
        }

        return game;
    };

    /// <summary>
    /// Advances one frame less than asked, so 4 s becomes about 3.983 s after the action. The time
    /// must reach past the last expected sound, or that sound would be missing from the list.
    /// </summary>
    private static void Wait(Func<bool> act, GameHarness game, double seconds)
    {
        act();
        game.Advance(seconds - (1 / 60.0));
    }
}
