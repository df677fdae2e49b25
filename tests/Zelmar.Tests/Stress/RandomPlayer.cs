using System.Globalization;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Stress;

/// <summary>What one session of random play did, for the report.</summary>
public sealed record SessionFigures(int Steps, long Frames, int Restarts, int Midnights, int ClockSetBack, int Games, int AdAnswers);

/// <summary>A broken rule found in random play, with where it was found so the session can be replayed.</summary>
public sealed class RandomPlayFailureException(int seed, int step, string action, string trace, Exception inner)
    : Exception($"Random play failed in the session of seed {seed} at step {step} ({action}): {inner.Message}\n"
        + $"Replay it with ZELMAR_RANDOM_PLAY_SEED={seed}.\nThe last steps:\n{trace}", inner)
{
    public int Seed { get; } = seed;

    public int Step { get; } = step;
}

/// <summary>
/// One session of random play: five minutes of game time in which a player who knows nothing
/// presses whatever button is in view, types any key, lets time pass in small and large jumps,
/// moves the device clock across midnight and back a day, answers ads at random and starts the
/// game again on the same store. After every step the screen and the store must still make sense.
/// </summary>
public sealed class RandomPlayer : IDisposable
{
    public const double SessionSeconds = 5 * 60;

    private const int TraceLength = 25;

    private static readonly string[] ShippedWords = EmbeddedResources.Game.LoadText("words").Split('\n');
    private static readonly string[] ShippedAnswers = EmbeddedResources.Game.LoadText("answers").Split('\n');

    // Keys a player might hit that are not letters of the game: Latin letters, digits, a space, a small letter.
    private static readonly char[] StrayKeys = ['A', 'q', 'Z', '1', ' ', '-', 'ж', 'ш', 'Ѓ', 'Ё'];

    private readonly int seed;
    private readonly bool tapUnderAds;
    private readonly double sessionSeconds;
    private readonly Random random;
    private readonly Queue<string> trace = new();
    private readonly HashSet<char> alphabet;
    private GameHarness game = null!;
    private ScriptedRewardedAdService? ads;
    private bool adsInitialised;
    private int loadsAnswered;
    private double gameSeconds;
    private int steps;
    private long frames;
    private int restarts;
    private int midnights;
    private int setBack;
    private int adAnswers;
    private int games;
    private GameState lastState;
    private RecordingAnalyticsService? runAnalytics;
    private int endsEntered;

    // The run's start-up has not entered its first state yet.
    private bool beforeFirstState;
    private Stored last = Stored.None;

    /// <param name="seed">The seed of everything the session does.</param>
    /// <param name="sessionSeconds">The game time the session lasts.</param>
    /// <param name="tapUnderAds">
    /// Whether the player goes on tapping while an ad is on screen, as the headless service
    /// allows; a real ad covers the game until it is answered.
    /// </param>
    public RandomPlayer(int seed, bool tapUnderAds = false, double sessionSeconds = SessionSeconds)
    {
        this.seed = seed;
        this.sessionSeconds = sessionSeconds;
        this.tapUnderAds = tapUnderAds;
        random = new Random(seed);
        alphabet = [.. "АБВГДЂЕЖЗИЈКЛЉМНЊОПРСТЋУФХЦЧЏШ"];
    }

    /// <summary>The committed figures that may only grow, or that bound others, as last seen.</summary>
    private readonly record struct Stored(int Played, int Won, int Lost, int MaxStreak)
    {
        public static Stored None { get; } = new(0, 0, 0, 0);
    }

    /// <summary>Plays the session; a broken rule or an exception ends it with a <see cref="RandomPlayFailureException"/>.</summary>
    public SessionFigures Play()
    {
        var action = "start";
        try
        {
            game = new GameHarness(Options());
            Check();
            while (gameSeconds < sessionSeconds)
            {
                steps++;
                action = Step();
                Remember(action);
                Check();
            }

            return new SessionFigures(steps, frames, restarts, midnights, setBack, games, adAnswers);
        }
        catch (Exception e) when (e is not RandomPlayFailureException)
        {
            throw new RandomPlayFailureException(seed, steps, action, string.Join('\n', trace), e);
        }
    }

    public void Dispose() => game?.Dispose();

    private HarnessOptions Options()
    {
        var settings = SettingsValues.Shipped()
            .Set("startWithDaily", Chance(0.7))
            .Set("showClassicGameFirst", Chance(0.5))
            .Set("freePracticeGamesDaily", random.Next(0, 4))
            .Set("adsPracticeGamesDaily", random.Next(0, 6))
            .Set("freeCreateWordGamesDaily", random.Next(0, 3))
            .Set("adsCreateWordGamesDaily", random.Next(0, 6))
            .Set("minimumWordsToBeAbleToMake", Pick([1, 5, 10, 10, 10, 20]))
            .Set("requiredVersion", Pick([0, 4, 4, 4, 5]))
            .Set("showRateThisAppOnEachNthStreak", Pick([0, 1, 3, 3]));
        if (Chance(0.2))
        {
            settings.Remove("startWithDaily").Remove("minimumWordsToBeAbleToMake");
        }

        // Some sessions begin just before midnight, most somewhere in the first years of the game.
        var day = new DateTime(2022, 1, 15).AddDays(random.Next(0, 5 * 365));
        var start = Chance(0.25) ? day.AddHours(23).AddMinutes(59).AddSeconds(random.Next(0, 60)) : day.AddSeconds(random.Next(0, 86_400));
        return new HarnessOptions
        {
            Resources = EmbeddedResources.Game,
            Start = start,
            Settings = settings,
            Origin = Pick([SettingsOrigin.Fresh, SettingsOrigin.Fresh, SettingsOrigin.Cache, SettingsOrigin.Defaults]),
            AnswerSettings = Chance(0.85),
            Store = Store(start),
            CloseInfoPopup = Chance(0.5),
            Seed = random.Next(),
        };
    }

    // A fresh install, or what an earlier run left: statistics that add up and some allowances.
    private InMemoryPreferenceStore Store(DateTime start)
    {
        var store = new InMemoryPreferenceStore();
        if (Chance(0.4))
        {
            return store;
        }

        var won = random.Next(0, 30);
        var lost = random.Next(0, 10);
        var best = random.Next(0, won + 1);
        var stats = new UserStats
        {
            played = won + lost + random.Next(0, 5),
            won = won,
            lost = lost,
            currentStreak = random.Next(0, best + 1),
            maxStreak = best,
            distribution = [.. Enumerable.Range(0, UserStats.DistributionLength).Select(_ => random.Next(0, 6))],
            playedPractice = random.Next(0, 20),
        };
        var puzzleDay = start.Date.AddDays(-random.Next(0, 3));
        store.Seed("userId", PlayerActions.ReturningPlayer)
            .Seed("userStats", stats.ToJson())
            .Seed("puzzleDate", GameHarness.DateKey(puzzleDay))
            .Seed("dailyWordSolved", random.Next(0, 2));
        if (Chance(0.5))
        {
            store.Seed("remainingFreePracticeGamesToday", random.Next(0, 3))
                .Seed("remainingAdsPracticeMatchToday", random.Next(0, 3))
                .Seed("remainingFreeCreateWordGamesToday", random.Next(0, 3))
                .Seed("remainingAdsCreateWordGamesToday", random.Next(0, 3));
        }

        return store;
    }

    /// <summary>A key of the desktop keyboard that works the panels, taken in the next frame as the window delivers it.</summary>
    private string DesktopKey()
    {
        string key;
        switch (random.Next(4))
        {
            case 0:
                game.Screen.PressEscape();
                key = "escape";
                break;
            case 1:
                var backwards = Chance(0.3);
                game.Screen.PressTab(backwards);
                key = backwards ? "shift+tab" : "tab";
                break;
            case 2:
                game.Screen.PressEnterKey();
                key = "enter key";
                break;
            default:
                game.Screen.PressSpaceKey();
                key = "space";
                break;
        }

        Frame();
        return key;
    }

    private string Step()
    {
        // Each run of the game has its own ad service; start its story afresh.
        if (!ReferenceEquals(ads, game.Ads))
        {
            ads = game.Ads;
            adsInitialised = false;
            loadsAnswered = 0;
        }

        var action = Act();
        Observe();
        Pass();
        return action;
    }

    private string Act()
    {
        var roll = random.NextDouble();
        if (!tapUnderAds && game.Ads.PendingShows > 0)
        {
            return Ads();
        }

        if (game.RemoteSettings.Answers == 0 && Chance(0.3))
        {
            game.RemoteSettings.AnswerFromAnotherThread();
            return "settings answer";
        }

        if (roll < 0.28)
        {
            return ClickSomething();
        }

        if (roll < 0.45)
        {
            var letter = Chance(0.9) ? Pick([.. alphabet]) : Pick(StrayKeys);
            game.Type(letter.ToString());
            return "type " + letter;
        }

        if (roll < 0.52)
        {
            var word = Word();
            game.Type(word);
            return "type " + word;
        }

        if (roll < 0.62)
        {
            // A player with a word in mind: clears the row, types it and enters it.
            for (var i = 0; i < GameManager.WORD_LENGTH; i++)
            {
                game.Backspace();
                Observe();
            }

            var word = Word();
            game.Type(word);
            game.Enter();

            // ... and watches its row turn.
            var row = game.GameManager.currentRow;
            for (var i = 0; i < 4 * GameHarness.FramesPerSecond && game.GameManager.currentRow == row && gameSeconds < sessionSeconds; i++)
            {
                Frame();
            }

            return "play " + word;
        }

        if (roll < 0.68)
        {
            game.Enter();
            return "enter";
        }

        if (roll < 0.74)
        {
            game.Backspace();
            return "backspace";
        }

        if (roll < 0.77)
        {
            game.PressBack();
            return "back";
        }

        if (roll < 0.80)
        {
            return DesktopKey();
        }

        if (roll < 0.93)
        {
            return Ads();
        }

        if (roll < 0.945)
        {
            var toMidnight = game.Clock.LocalNow.Date.AddDays(1).AddSeconds(-random.Next(1, 20));
            game.SetLocalTime(toMidnight);
            midnights++;
            return "clock to " + toMidnight.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        }

        if (roll < 0.95)
        {
            game.SetLocalTime(game.Clock.LocalNow.AddDays(-1));
            setBack++;
            return "clock back a day";
        }

        if (roll < 0.96)
        {
            // The game was away: the frame loop resumes with the whole pause as one frame.
            var pause = TimeSpan.FromSeconds(random.Next(20, 4 * 3600));
            game.Time.Advance(pause);
            game.Frame();
            frames++;
            return "away " + pause;
        }

        if (roll < 0.97)
        {
            var after = Chance(0.2) ? TimeSpan.FromDays(1) : TimeSpan.FromSeconds(random.Next(0, 600));
            var inPlay = game.GameManager.RunningGame();
            game.Restart(after);
            restarts++;

            // With the settings in at once the game is back before any more time passes; later
            // settings come in while time passes, and the letter game may then run out before a look.
            if (game.Log.Lines.Any(static l => l.Message == "RemoteConfigs are fetched"))
            {
                CheckRestored(inPlay);
            }

            return "restart after " + after;
        }

        return "wait";
    }

    private string ClickSomething()
    {
        var buttons = new List<View>();
        Collect(game.Stage.Root, buttons);
        if (buttons.Count == 0)
        {
            return "no button to click";
        }

        // Mostly a button in plain view; now and then one that a panel may cover, which the panel then takes.
        var view = Pick([.. buttons]);
        if (Chance(0.85))
        {
            random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buttons));
            view = buttons.FirstOrDefault(InView) ?? view;
        }

        var path = view.Parent is { } parent ? parent.Name + "/" + view.Name : view.Name;
        var label = view.GetComponentInChildren<Label>()?.Text;
        game.Click(view);
        return "click " + path + (string.IsNullOrEmpty(label) ? string.Empty : " \"" + label + "\"");
    }

    private bool InView(View button)
        => ViewGeometry.HitTest(game.Stage.Root, ViewGeometry.Place(button, withEffects: false).Center) == button.GetComponent<Button>();

    private static void Collect(View view, List<View> buttons)
    {
        if (!view.ActiveSelf)
        {
            return;
        }

        if (view.GetComponent<Button>() is { Interactable: true })
        {
            buttons.Add(view);
        }

        foreach (var child in view.Children)
        {
            Collect(child, buttons);
        }
    }

    private string Word()
    {
        var gm = game.GameManager;
        var roll = random.NextDouble();
        if (gm.state == GameState.PlayingCreateWordsWithLetters && roll < 0.7)
        {
            var makeable = game.WordManager.WordsThatCouldBeCreatedWithLetters(gm.createWordsWithLetters);
            return makeable.Count > 0 ? Pick([.. makeable]) : "АААААА";
        }

        if (roll < 0.2 && gm.answer.Length > 0)
        {
            return gm.answer;
        }

        if (roll < 0.55)
        {
            return Pick(ShippedAnswers);
        }

        if (roll < 0.85)
        {
            return Pick(ShippedWords);
        }

        return new string([.. Enumerable.Range(0, random.Next(1, 7)).Select(_ => Pick([.. alphabet]))]);
    }

    private string Ads()
    {
        var service = game.Ads;
        if (!adsInitialised)
        {
            adsInitialised = true;
            if (Chance(0.1))
            {
                OnAnyThread(() => service.FailInitialization("INTERNAL_ERROR", "no network"));
                return "ads: initialisation fails";
            }

            OnAnyThread(service.CompleteInitialization);
            return "ads: initialised";
        }

        if (loadsAnswered < service.LoadRequests.Count)
        {
            loadsAnswered = service.LoadRequests.Count;
            if (Chance(0.1))
            {
                OnAnyThread(() => service.FailLoad("NO_FILL", "no ad"));
                return "ads: load fails";
            }

            OnAnyThread(service.FinishLoad);
            return "ads: loaded";
        }

        if (service.PendingShows > 0)
        {
            adAnswers++;
            var roll = random.NextDouble();
            if (roll < 0.15)
            {
                OnAnyThread(() => service.FailShow("VIDEO_PLAYER_ERROR", "could not play"));
                return "ads: show fails";
            }

            var completion = roll < 0.65 ? AdShowCompletion.Completed : roll < 0.9 ? AdShowCompletion.Skipped : AdShowCompletion.Unknown;
            OnAnyThread(() => service.FinishShow(completion));
            return "ads: show " + completion;
        }

        return "ads: nothing to answer";
    }

    private void OnAnyThread(Action answer)
    {
        if (Chance(0.5))
        {
            ScriptedRewardedAdService.OnAnotherThread(answer);
        }
        else
        {
            answer();
        }
    }

    // Time passes after each step: mostly a few frames, now and then long enough for a letter game to run out.
    private void Pass()
    {
        var roll = random.NextDouble();
        var count = roll < 0.75 ? random.Next(1, 7)
            : roll < 0.95 ? random.Next(7, 90)
            : roll < 0.995 ? random.Next(90, 600)
            : random.Next(600, 6500);
        for (var i = 0; i < count && gameSeconds < sessionSeconds; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        game.Frame();
        frames++;
        gameSeconds += 1.0 / GameHarness.FramesPerSecond;
        Observe();
    }

    /// <summary>
    /// Follows the state from frame to frame: a game may end only from the playing state of its
    /// own kind. A new run of the game (a restart) starts the story afresh.
    /// </summary>
    private void Observe()
    {
        var state = game.State;
        if (!ReferenceEquals(runAnalytics, game.Analytics))
        {
            // A run may begin at the end of a game closed during its last flip, which it reports then;
            // with the settings still on their way, it enters that end when they come.
            runAnalytics = game.Analytics;
            endsEntered = IsEnd(state) ? 1 : 0;
            lastState = state;
            beforeFirstState = !game.Log.Lines.Any(static l => l.Message == "RemoteConfigs are fetched");
            return;
        }

        if (state == lastState)
        {
            return;
        }

        if (IsEnd(state))
        {
            Require(beforeFirstState || (Kind(state) == Kind(lastState) && lastState is GameState.Playing or GameState.PlayingPractice or GameState.PlayingCreateWordsWithLetters), $"{state} was entered from {lastState}");
            endsEntered++;
            games++;
        }

        lastState = state;
        beforeFirstState = false;
    }

    /// <summary>How many steps ended in each state, for a look at what the sessions did.</summary>
    public Dictionary<GameState, int> States { get; } = [];

    private void Check()
    {
        var gm = game.GameManager;
        States[gm.state] = States.GetValueOrDefault(gm.state) + 1;
        Observe();

        // Each game ends once: one end event for every end state entered.
        var ends = game.Analytics.Named("zelmarEndGame").Count;
        Require(ends == endsEntered, $"{ends} end events for {endsEntered} games ended in this run");
        Require(Enum.IsDefined(gm.state), $"the state {(int)gm.state} is none of the ten");
        Require(gm.currentRow is >= 0 and <= GameManager.NUMBER_OF_ROWS, $"currentRow is {gm.currentRow}");
        Require(gm.currentCol is >= 0 and <= GameManager.WORD_LENGTH, $"currentCol is {gm.currentCol}");
        for (var row = 0; row < GameManager.NUMBER_OF_ROWS; row++)
        {
            for (var col = 0; col < GameManager.WORD_LENGTH; col++)
            {
                var text = game.TileLetter(row, col);
                Require(text.Length == 0 || (text.Length == 1 && alphabet.Contains(text[0])), $"the tile ({row},{col}) holds \"{text}\"");
            }
        }

        Require(game.Log.Errors.Count == 0, "the log has errors: " + string.Join(" | ", game.Log.Errors));

        foreach (var allowance in (ReadOnlySpan<int>)[
            gm.RemainingFreePracticeGamesToday, gm.RemainingAdsPracticeMatchToday, gm.RemainingFreeCreateWordGamesToday, gm.RemainingAdsCreateWordGamesToday,
            gm.playPracticeGameAdButton.freeRemaining, gm.playPracticeGameAdButton.adsRemaining,
            gm.playCreateWordGameAdButton.freeRemaining, gm.playCreateWordGameAdButton.adsRemaining])
        {
            Require(allowance >= 0, $"an allowance is {allowance}");
        }

        CheckStore();
    }

    // A game in play at a close comes back on the same day as it was; the letter game's counter may
    // only have run while the start-up cover faded.
    private void CheckRestored(SavedGame? inPlay)
    {
        if (inPlay is null || inPlay.Day != game.Today)
        {
            return;
        }

        var back = game.GameManager.RunningGame();
        Require(back is not null, $"the {inPlay.Kind} game of {inPlay.Day} did not come back");
        Require(
            back!.Kind == inPlay.Kind && back.Day == inPlay.Day && back.Answer == inPlay.Answer && back.Letters == inPlay.Letters
                && back.Points == inPlay.Points && back.Rows.SequenceEqual(inPlay.Rows),
            $"the game came back as {back.ToJson()}, not as {inPlay.ToJson()}");
        Require(back.SecondsLeft <= inPlay.SecondsLeft && back.SecondsLeft >= inPlay.SecondsLeft - 2, $"the counter came back at {back.SecondsLeft}, not {inPlay.SecondsLeft}");
    }

    // What a restart would find must be a store the game can read, and its figures may only move forward.
    private void CheckStore()
    {
        var store = game.Store;
        foreach (var key in (ReadOnlySpan<string>)[PrefKeys.UserId, PrefKeys.UserStats, PrefKeys.PuzzleDate])
        {
            Require(store.Committed(key) is null or string, $"the stored {key} is not a text");
        }

        foreach (var key in (ReadOnlySpan<string>)[
            PrefKeys.DailyWordSolved, PrefKeys.UserNumberOfSolvedDailyGames, PrefKeys.RemainingFreePracticeGamesToday,
            PrefKeys.RemainingAdsPracticeMatchToday, PrefKeys.RemainingFreeCreateWordGamesToday, PrefKeys.RemainingAdsCreateWordGamesToday])
        {
            var value = store.Committed(key);
            Require(value is null or int, $"the stored {key} is not a number");
            Require(value is not int n || n >= 0, $"the stored {key} is {value}");
        }

        if (store.Committed(PrefKeys.PuzzleDate) is string date && date.Length > 0)
        {
            Require(
                DateTime.TryParseExact(date, "d.M.yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out _),
                $"the stored puzzle date \"{date}\" is not a date key");
        }

        if (store.Committed(PrefKeys.UserStats) is not string json)
        {
            return;
        }

        var stats = new UserStats();
        Require(stats.ReadJson(json).Count == 0, $"the stored statistics do not parse: {json}");
        var now = new Stored(stats.played, stats.won, stats.lost, stats.maxStreak);
        Require(now.Played >= last.Played, $"played went down from {last.Played} to {now.Played}");
        Require(now.MaxStreak >= last.MaxStreak, $"maxStreak went down from {last.MaxStreak} to {now.MaxStreak}");
        Require(now.Won + now.Lost <= now.Played, $"won {now.Won} + lost {now.Lost} exceed played {now.Played}");
        Require(now.Won >= last.Won && now.Lost >= last.Lost, $"won or lost went down: {last} to {now}");
        last = now;
    }

    private static int Kind(GameState state) => state switch
    {
        GameState.Playing or GameState.Won or GameState.Lost => 0,
        GameState.PlayingPractice or GameState.WonPractice or GameState.LostPractice => 1,
        GameState.PlayingCreateWordsWithLetters or GameState.WonCreateWordsWithLetters or GameState.LostCreateWordsWithLetters => 2,
        _ => -1,
    };

    private static bool IsEnd(GameState state) => state is GameState.Won or GameState.Lost or GameState.WonPractice
        or GameState.LostPractice or GameState.WonCreateWordsWithLetters or GameState.LostCreateWordsWithLetters;

    private static void Require(bool condition, string broken)
    {
        if (!condition)
        {
            throw new InvalidOperationException(broken);
        }
    }

    private void Remember(string action)
    {
        var gm = game.GameManager;
        trace.Enqueue(string.Create(CultureInfo.InvariantCulture, $"  {steps}: {action} -> {gm.state} ({gm.currentRow},{gm.currentCol}) at {game.Clock.LocalNow:yyyy-MM-dd HH:mm:ss.ff}"));
        if (trace.Count > TraceLength)
        {
            trace.Dequeue();
        }
    }

    private bool Chance(double p) => random.NextDouble() < p;

    private T Pick<T>(T[] items) => items[random.Next(items.Length)];
}
