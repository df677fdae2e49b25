using System.Diagnostics;
using System.Globalization;
using Xunit;
using Xunit.Abstractions;
using Zelmar.Desktop.Rendering;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Window;
using Zelmar.GameFlow;
using static Zelmar.Desktop.Tests.Session.SessionLooks;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>
/// A player's first two days with the built game, in its real window and with real key presses
/// and clicks: the welcome, a lost daily game, a restart, practice games free and through an ad,
/// a letter game run out of time, the statistics, and next morning a won daily game shared.
/// Every step is checked on the screen and in the progress file of the one data folder.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class PlayerSessionWindowTests : IDisposable
{
    // Set to 1 to keep the screenshots of a session that passes, too.
    private const string KeepVariable = "ZELMAR_KEEP_SESSION_SCREENSHOTS";

    // The daily words by the calendar table: ПУДЕР, then АКОРД. The shipped settings change only 2026 to 2030.
    private const string FirstDay = "2022-01-20T12:00:00";
    private const string FirstDayLater = "2022-01-20T12:05:00";
    private const string NextDay = "2022-01-21T12:00:00";
    private const string NextDaysWord = "АКОРД";

    // Limits after which each run of the game closes itself, should the session lose track of it.
    private const double FirstRunSeconds = 150;
    private const double SecondRunSeconds = 320;
    private const double ThirdRunSeconds = 120;

    // The letter game lasts 100 s; a game begun earlier than 5 s before is not set up afresh.
    private const double LetterGameSeconds = 100;
    private static readonly TimeSpan StartGuard = TimeSpan.FromSeconds(5.5);

    // Five letters turn at 0.5 s each; the next row takes letters once the last has turned.
    private static readonly TimeSpan RevealTime = TimeSpan.FromSeconds(2.9);

    private static readonly TimeSpan StartUpTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan StoreTimeout = TimeSpan.FromSeconds(5);

    // A countdown moves once a second: only a stuck one takes this long to change.
    private static readonly TimeSpan TickTimeout = TimeSpan.FromSeconds(5);

    // Six words of the dictionary that are not ПУДЕР, each with its colours against it (g green, y yellow, . gray).
    private static readonly (string Word, string Colours)[] WrongWords =
    [
        ("СЛАМА", "....."), ("ВОТКА", "....."), ("ГРУПА", ".yyy."), ("ИСТОК", "....."), ("ВЛАСТ", "....."), ("БИЉКА", "....."),
    ];

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-session-{Guid.NewGuid():N}");
    private readonly SessionEvidence evidence;
    private readonly Stopwatch sinceGameStart = new();
    private PlayerWindow? window;

    public PlayerSessionWindowTests(ITestOutputHelper output)
    {
        Directory.CreateDirectory(work);
        evidence = new SessionEvidence(work, output);
    }

    private string Data => Path.Combine(work, "data");

    [WindowFact]
    public void A_players_first_two_days_play_out_on_the_screen_and_in_the_stored_progress()
    {
        Display.Require();
        try
        {
            using var layout = SessionLayout.AfterStartUp(Local(FirstDay));
            foreach (var word in WrongWords.Select(w => w.Word).Append(NextDaysWord))
            {
                Assert.True(layout.IsWord(word), $"The session's word {word} is not in the game's dictionary.");
            }

            var newPlayer = FirstStart(layout);
            LoseTheDailyGame();
            CloseTheGame();

            RestartOnTheSameDay(layout, newPlayer);
            PracticeGames();
            LetterGameToTimeOut(layout);
            Statistics();
            CloseTheGame();

            NextMorningWinAndShare(layout);
            CloseTheGame();
            evidence.Log("The session is over.");
            if (Environment.GetEnvironmentVariable(KeepVariable) == "1")
            {
                evidence.Log($"Screenshots of the session: {evidence.Keep()}");
            }
        }
        catch (Exception e)
        {
            var kept = evidence.Keep();
            var progress = e.Message.Contains("The file holds:", StringComparison.Ordinal)
                ? string.Empty
                : $"The progress file holds:{Environment.NewLine}{SafeRead()}{Environment.NewLine}";
            Assert.Fail(
                $"{e.Message}{Environment.NewLine}"
                + $"Screenshots of the session: {kept}{Environment.NewLine}"
                + progress
                + $"The game said:{Environment.NewLine}{window?.Game.Transcript}{Environment.NewLine}"
                + (e is Xunit.Sdk.XunitException ? string.Empty : e.ToString()));
        }
    }

    public void Dispose()
    {
        window?.Dispose();
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // A file the killed game still held; the temporary folder is cleaned by the system.
        }
    }

    /// <summary>The information panel welcomes a new player over the daily game, which has begun under it.</summary>
    private StoredProgress FirstStart(SessionLayout layout)
    {
        evidence.Log("1. First start.");
        window = PlayerWindow.Start(layout, evidence, work, Data, FirstDay, FirstRunSeconds);
        var w = window;
        w.WaitForStartUp("welcome", "the information panel, its white card over the dimmed screen", StartUpTimeout, image => Panel(w, image, "InfoPopup/Card"));
        var stored = w.WaitForStore("a new player whose first daily game has begun", StoreTimeout, p => Problems(
            (p.UserId.Length > 0, "The player has no id."),
            (p.PuzzleDate == "20.1.2022", $"The puzzle date is {p.PuzzleDate}."),
            (p.DailyWordSolved == 0, $"dailyWordSolved is {p.DailyWordSolved}."),
            (p.Stats.Played == 1 && p.Stats.Won == 0 && p.Stats.Lost == 0, $"played {p.Stats.Played}, won {p.Stats.Won}, lost {p.Stats.Lost}."),
            (p is { FreePractice: 3, AdPractice: 5, FreeLetterGames: 2, AdLetterGames: 5 }, $"The allowances are {Allowances(p)}, not 3, 5, 2, 5.")));
        sinceGameStart.Restart();
        w.Click("InfoPopup/Card/CloseButton");
        w.WaitFor("daily-board", "the empty board of the daily game with the panel gone", ScreenTimeout, image => FreshBoard(w, image));
        return stored;
    }

    /// <summary>Six wrong words, each revealed in its colours, lose the daily game.</summary>
    private void LoseTheDailyGame()
    {
        evidence.Log("2. Lose the daily game.");
        var w = window!;
        for (var row = 0; row < WrongWords.Length; row++)
        {
            var (word, colours) = WrongWords[row];
            var entered = Stopwatch.StartNew();
            w.Enter(word);

            // The last row is hardly revealed before the end-of-game panel dims it.
            var r = row;
            if (row < WrongWords.Length - 1)
            {
                w.WaitFor($"daily-row-{row + 1}", $"{word} revealed in row {row + 1}", ScreenTimeout, image => RevealedRow(w, image, r, colours));
                SleepUntil(entered, RevealTime);
            }
        }

        w.WaitFor("daily-lost", "the end-of-game panel of a lost daily game", ScreenTimeout, image => EndPanel(w, image, Ending.LostDaily));
        w.WaitForStore("the daily game lost", StoreTimeout, p => Problems(
            (p.DailyWordSolved == 1, $"dailyWordSolved is {p.DailyWordSolved}."),
            (p.Stats is { Played: 1, Won: 0, Lost: 1, CurrentStreak: 0 }, $"The statistics are {p.Stats}."),
            (p.SolvedDailyGames == 0, $"userNumberOfSolvedDailyGames is {p.SolvedDailyGames}.")));
        w.Click(EndCard + "/ContinueButton");
        w.WaitFor("choice-after-loss", "the game-choice panel with the daily button waiting, light grey", ScreenTimeout, image => ChoicePanel(w, image));
    }

    /// <summary>A restart keeps the record and shows the countdown to the next daily game; no welcome this time.</summary>
    private void RestartOnTheSameDay(SessionLayout layout, StoredProgress newPlayer)
    {
        evidence.Log("3. Restart on the same day.");
        window = PlayerWindow.Start(layout, evidence, work, Data, FirstDayLater, SecondRunSeconds);
        var w = window;
        var first = w.WaitForStartUp("choice-after-restart", "the game-choice panel, the daily button light grey with its countdown, no welcome panel", StartUpTimeout, image => ChoicePanel(w, image));
        var caption = w.Box("MainPanel2/PlayDailyGameButton").Inner(0.9f, 0.6f);
        w.WaitFor("choice-a-second-later", "the daily button's countdown a second on", TickTimeout, later =>
        {
            var changed = ChangedPixels(first, later, caption);
            return changed > 10 ? [] : [$"The daily button's countdown did not move ({changed} pixels of its caption changed)."];
        });
        w.WaitForStore("the record of the lost game, kept", StoreTimeout, p => Problems(
            (p.UserId == newPlayer.UserId, $"The player's id changed from {newPlayer.UserId} to {p.UserId}."),
            (p.PuzzleDate == "20.1.2022" && p.DailyWordSolved == 1, $"The day is {p.PuzzleDate}, solved {p.DailyWordSolved}."),
            (p.Stats is { Played: 1, Won: 0, Lost: 1 }, $"The statistics are {p.Stats}."),
            (p is { FreePractice: 3, AdPractice: 5 }, $"The allowances are {Allowances(p)}.")));
    }

    /// <summary>
    /// The three free practice games, the first played to its end with wrong words and the
    /// others won at once, then a fourth earned by watching the house ad to the end.
    /// </summary>
    private void PracticeGames()
    {
        evidence.Log("4. Practice games.");
        var w = window!;
        for (var game = 1; game <= 3; game++)
        {
            StartGame("ClassicGamePanel/AdButton");
            var g = game;
            w.WaitFor($"practice-{game}", $"the board of practice game {game}", ScreenTimeout, image => PracticeBoard(w, image));
            w.WaitForStore($"free practice game {game} spent", StoreTimeout, p => Problems(
                (p.FreePractice == 3 - g && p.AdPractice == 5, $"The practice allowances are {p.FreePractice} free and {p.AdPractice} by ad, not {3 - g} and 5."),
                (p.Stats.PlayedPractice == g, $"playedPractice is {p.Stats.PlayedPractice}.")));
            if (game == 1)
            {
                PlayPracticeWithWrongWords();
            }
            else
            {
                WinPracticeAtOnce(game);
            }
        }

        // With the free games spent the button offers a game for watching the ad.
        StartGame("ClassicGamePanel/AdButton");
        var clicked = Stopwatch.StartNew();
        w.WaitFor("house-ad", "the house ad over a dark backdrop, its reward counting down", ScreenTimeout, image => HouseAd(w, image, rewardEarned: false));
        w.WaitForStore("no game given before the ad is watched", StoreTimeout, p => Problems(
            (p.AdPractice == 5 && p.Stats.PlayedPractice == 3, $"By ad {p.AdPractice}, played {p.Stats.PlayedPractice} while the ad still shows.")));
        SleepUntil(clicked, TimeSpan.FromSeconds(5.5));
        w.WaitFor("house-ad-earned", "the house ad saying the reward is earned", ScreenTimeout, image => HouseAd(w, image, rewardEarned: true));
        w.ClickCanvas(HouseAdOverlay.Bar.Center, "the bar of the house ad that says to close it");
        sinceGameStart.Restart();
        w.WaitFor("practice-4", "the board of the practice game earned by the ad", ScreenTimeout, image => PracticeBoard(w, image));
        w.WaitForStore("an ad practice game spent", StoreTimeout, p => Problems(
            (p.FreePractice == 0 && p.AdPractice == 4, $"The practice allowances are {p.FreePractice} free and {p.AdPractice} by ad, not 0 and 4."),
            (p.Stats.PlayedPractice == 4, $"playedPractice is {p.Stats.PlayedPractice}, not 4.")));
        WinPracticeAtOnce(4);
    }

    /// <summary>A letter game left to run out of time, after one word made from the letters the keys still show.</summary>
    private void LetterGameToTimeOut(SessionLayout layout)
    {
        evidence.Log("5. A letter game to time-out.");
        var w = window!;
        StartGame("SpecialGamePanel/AdButton");
        var started = Stopwatch.StartNew();
        var board = w.WaitFor("letter-game", "the board of the letter game with its counter", ScreenTimeout, image => LetterGameBoard(w, image));
        w.WaitForStore("a free letter game spent", StoreTimeout, p => Problems(
            (p.FreeLetterGames == 1 && p.AdLetterGames == 5, $"The letter-game allowances are {p.FreeLetterGames} free and {p.AdLetterGames} by ad, not 1 and 5."),
            (p.Stats is { PlayedLetterGames: 1, LostLetterGames: 0 }, $"The statistics are {p.Stats}.")));

        // The keys of letters outside the drawn set lose their letter, so the letters can be read off the keyboard.
        var shown = layout.Letters.Where(letter => Picture.InkPixels(board, w.Key(letter).Inner(0.5f, 0.5f)) > 10).ToList();
        var words = layout.WordsMadeOf(shown);
        evidence.Log($"The keys show {string.Concat(shown)}: {words.Count} words of the answer list.");
        Assert.True(words.Count > 0, $"No word of the answer list can be made from the letters the keys show ({string.Concat(shown)}).");
        w.Enter(words[0]);
        w.WaitFor("letter-game-word", $"{words[0]} taken as the first word, its row green", ScreenTimeout, image => RevealedRow(w, image, 0, "ggggg"));

        var counter = w.Box("Header/Counter").Inner(0.6f, 0.6f);
        var before = w.Look("letter-game-counter");
        w.WaitFor("letter-game-counter-later", "the counter a second on", TickTimeout, later =>
        {
            var changed = ChangedPixels(before, later, counter);
            return changed > 10 ? [] : [$"The counter did not count down ({changed} pixels of it changed)."];
        });

        SleepUntil(started, TimeSpan.FromSeconds(LetterGameSeconds - 6));
        var early = w.Look("letter-game-before-time");
        Assert.True(Panel(w, early, EndCard).Any(), $"The letter game ended before its {LetterGameSeconds} s were up ({started.Elapsed.TotalSeconds:0} s).");
        var red = Picture.Share(early, w.Box("Header/Counter").Inner(0.7f, 0.7f), SessionPictures.CounterRunningOut);
        Assert.True(red >= 0.3, $"With seconds to go the counter's disc is red on only {red:P0}.");
        w.WaitFor("letter-game-over", "the end-of-game panel of the letter game run out of time", TimeSpan.FromSeconds(15), image => EndPanel(w, image, Ending.Lost));
        evidence.Log(string.Create(CultureInfo.InvariantCulture, $"The letter game ended {started.Elapsed.TotalSeconds:0.0} s after its button was clicked."));
        w.WaitForStore("the letter game lost", StoreTimeout, p => Problems(
            (p.Stats is { PlayedLetterGames: 1, WonLetterGames: 0, LostLetterGames: 1 }, $"The statistics are {p.Stats}.")));
        w.Click(EndCard + "/ContinueButton");
        w.WaitFor("choice-after-letter-game", "the game-choice panel", ScreenTimeout, image => ChoicePanel(w, image));
    }

    /// <summary>The statistics panel shows the daily record: played 1, won 0, lost 1, streaks 0.</summary>
    private void Statistics()
    {
        evidence.Log("6. The statistics panel.");
        var w = window!;
        w.Click("Header/StatsButton");
        var image = w.WaitFor("statistics", "the statistics panel, its white card over the dimmed screen", ScreenTimeout, image => Panel(w, image, "StatsPopup/Card"));
        var figures = Enumerable.Range(0, 5).Select(i => Picture.Glyph(image, w.Box($"StatsPopup/Card/Figure{i}"))).ToArray();
        var (one, zero) = (figures[0], figures[1]);
        var sameOnes = Picture.Likeness(one, figures[2]);
        var sameZeros = Math.Min(Picture.Likeness(zero, figures[3]), Picture.Likeness(zero, figures[4]));
        var different = Picture.Likeness(one, zero);
        Assert.True(
            figures.All(f => f.Any(cell => cell > 0)) && sameOnes > 0.9 && sameZeros > 0.9 && different < sameOnes - 0.1,
            string.Create(CultureInfo.InvariantCulture, $"The figures do not read 1, 0, 1, 0, 0: played and lost look alike by {sameOnes:0.00}, the zeros by {sameZeros:0.00}, played and won by {different:0.00}."));
        w.Click("StatsPopup/Card/CloseButton");
        w.WaitFor("choice-after-statistics", "the game-choice panel", ScreenTimeout, image => ChoicePanel(w, image));
    }

    /// <summary>On the next day the daily game starts by itself; АКОРД wins it at once, and the result is shared.</summary>
    private void NextMorningWinAndShare(SessionLayout layout)
    {
        evidence.Log("7. The next morning: win the daily game and share it.");
        window = PlayerWindow.Start(layout, evidence, work, Data, NextDay, ThirdRunSeconds);
        var w = window;
        w.WaitForStartUp("next-day-board", "the empty board of the new day's daily game", StartUpTimeout, image => FreshBoard(w, image));
        w.WaitForStore("a new day, its daily game begun and the allowances full again", StoreTimeout, p => Problems(
            (p.PuzzleDate == "21.1.2022" && p.DailyWordSolved == 0, $"The day is {p.PuzzleDate}, solved {p.DailyWordSolved}."),
            (p.Stats is { Played: 2, Won: 0, Lost: 1, PlayedPractice: 4, LostLetterGames: 1 }, $"The statistics are {p.Stats}."),
            (p is { FreePractice: 3, AdPractice: 5, FreeLetterGames: 2, AdLetterGames: 5 }, $"The allowances are {Allowances(p)}, not 3, 5, 2, 5.")));

        w.Enter(NextDaysWord);
        var greenSeen = new bool[GameManager.WORD_LENGTH];
        w.WaitFor("next-day-won", "every tile of row 1 green, then the end-of-game panel of a won daily game with its share button", TimeSpan.FromSeconds(15), image =>
        {
            // The tiles turn and then jump one by one; each is seen green in its place at some moment.
            for (var column = 0; column < GameManager.WORD_LENGTH; column++)
            {
                greenSeen[column] |= Picture.Share(image, w.Tile(0, column).Inner(0.6f, 0.6f), SessionPictures.Green) >= 0.6;
            }

            return Enumerable.Range(0, GameManager.WORD_LENGTH).Where(c => !greenSeen[c]).Select(c => $"Tile (0,{c}) was never seen green.")
                .Concat(EndPanel(w, image, Ending.WonDaily));
        });
        w.WaitForStore("the daily game won at the first try", StoreTimeout, p => Problems(
            (p.DailyWordSolved == 1 && p.SolvedDailyGames == 1, $"dailyWordSolved {p.DailyWordSolved}, userNumberOfSolvedDailyGames {p.SolvedDailyGames}."),
            (p.Stats is { Played: 2, Won: 1, Lost: 1, CurrentStreak: 1, MaxStreak: 1 }, $"The statistics are {p.Stats}."),
            (p.Stats.Distribution.SequenceEqual([1, 0, 0, 0, 0, 0]), $"The distribution is [{string.Join(", ", p.Stats.Distribution)}].")));

        w.Click(EndCard + "/ShareButton");
        w.WaitFor("shared", "the confirmation of the share: white text on a dark pill near the top", TimeSpan.FromSeconds(1.5), image => Toast(w, image));
        var expected = "'Зелмар - Погоди реч' за  21.1.2022: 1/6\n🟢🟢🟢🟢🟢\n" + DesktopBuildSettings.Current.WebPageUrl;
        if (Clipboard() is { } pasted)
        {
            Assert.True(pasted == expected, $"The clipboard holds \"{pasted}\", not \"{expected}\".");
            evidence.Log("The clipboard holds the shared result.");
        }
    }

    /// <summary>Closes the window and waits for the game to end, so that the next start can take the data folder.</summary>
    private void CloseTheGame()
    {
        window!.Close();
        window.Dispose();
        window = null;
    }

    /// <summary>Clicks a game's button, once the game begun last is more than its start guard old.</summary>
    private void StartGame(string button)
    {
        SleepUntil(sinceGameStart, StartGuard);
        window!.Click(button);
        sinceGameStart.Restart();
    }

    /// <summary>Wrong words until the practice game ends: lost after six, or won should one of them be its word.</summary>
    private void PlayPracticeWithWrongWords()
    {
        var w = window!;
        var ended = StoredProgress.Read(Data)!.Stats.EndedPractice;
        for (var row = 0; row < WrongWords.Length; row++)
        {
            var word = WrongWords[row].Word;
            var entered = Stopwatch.StartNew();
            w.Enter(word);
            var r = row;
            var revealed = w.WaitFor($"practice-1-row-{row + 1}", $"{word} revealed in row {row + 1}, or the game over", ScreenTimeout, image =>
            {
                var colours = RevealedRow(w, image, r, null).ToList();
                return colours.Count == 0 || !EndPanel(w, image, Ending.Either).Any() ? [] : colours;
            });
            if (!EndPanel(w, revealed, Ending.Either).Any())
            {
                break;
            }

            if (!RevealedRow(w, revealed, row, "ggggg").Any())
            {
                evidence.Log($"{word} was the practice game's word.");
                break;
            }

            SleepUntil(entered, RevealTime);
        }

        w.WaitFor("practice-1-over", "the end-of-game panel of the practice game", ScreenTimeout, image => EndPanel(w, image, Ending.Either));
        var stored = w.WaitForStore("the practice game ended", StoreTimeout, p => Problems(
            (p.Stats.EndedPractice == ended + 1, $"{p.Stats.WonPractice} practice games won and {p.Stats.LostPractice} lost, {ended + 1} in all expected.")));
        var answers = LoggedGames.PracticeAnswers(Data);
        evidence.Log($"Practice game 1 was {(stored.Stats.WonPractice > 0 ? "won" : "lost")}; its word was {(answers.Count > 0 ? answers[0] : "not logged")}.");
        w.Click(EndCard + "/ContinueButton");
        w.WaitFor("choice-after-practice-1", "the game-choice panel", ScreenTimeout, image => ChoicePanel(w, image));
    }

    /// <summary>The practice game's word, read from the game's log, wins at the first try.</summary>
    private void WinPracticeAtOnce(int game)
    {
        var w = window!;
        var won = StoredProgress.Read(Data)!.Stats.WonPractice;
        var answers = LoggedGames.PracticeAnswers(Data);
        Assert.True(answers.Count == game, $"The game's log names {answers.Count} practice games, not {game}.");
        w.Enter(answers[^1]);
        w.WaitFor($"practice-{game}-won", $"the end-of-game panel of practice game {game}, won with {answers[^1]}", ScreenTimeout, image => EndPanel(w, image, Ending.Won));
        w.WaitForStore($"practice game {game} won", StoreTimeout, p => Problems(
            (p.Stats.WonPractice == won + 1, $"wonPractice is {p.Stats.WonPractice}, not {won + 1}.")));
        w.Click(EndCard + "/ContinueButton");
        w.WaitFor($"choice-after-practice-{game}", "the game-choice panel", ScreenTimeout, image => ChoicePanel(w, image));
    }

    /// <summary>A fresh board on the practice game's green wash of the page.</summary>
    private static IEnumerable<string> PracticeBoard(PlayerWindow w, XwdImage image)
    {
        var page = Tinted(w, image, SessionPictures.PracticePage);
        return FreshBoard(w, image).Concat(page < 0.8 ? [$"The page shows the practice tint on {page:P0}."] : []);
    }

    /// <summary>A fresh board with the counter on its purple disc.</summary>
    private static IEnumerable<string> LetterGameBoard(PlayerWindow w, XwdImage image)
    {
        var disc = Picture.Share(image, w.Box("Header/Counter").Inner(0.7f, 0.7f), SessionPictures.LetterGameAccent);
        return FreshBoard(w, image).Concat(disc < 0.3 ? [$"The counter's disc is purple on {disc:P0}."] : []);
    }

    /// <summary>The share of the margin beside the board that shows the tint, within a few levels.</summary>
    private static double Tinted(PlayerWindow w, XwdImage image, (byte R, byte G, byte B) tint)
    {
        var margin = new WindowBox(w.Canvas.Center with { X = w.Canvas.Left + 6f }, new System.Numerics.Vector2(8f, w.Canvas.Size.Y * 0.3f));
        return Picture.Share(image, Picture.Grid(margin, 2f), pixel => Picture.IsClose(pixel, tint, 3));
    }

    /// <summary>
    /// What the clipboard holds, read by a clipboard tool where one is installed, else by the
    /// test's own request to the X server; null when it cannot be read here.
    /// </summary>
    private string? Clipboard()
    {
        foreach (var (tool, arguments) in new[] { ("xclip", new[] { "-o", "-selection", "clipboard" }), ("xsel", new[] { "--clipboard", "--output" }) })
        {
            if (ExternalTool.IsOnPath(tool))
            {
                var result = ExternalTool.Run(tool, arguments);
                Assert.True(result.ExitCode == 0, $"{tool} could not read the clipboard: {result.Error.Trim()}");
                return result.Output;
            }
        }

        using var desktop = XDesktop.TryOpen();
        if (desktop is null)
        {
            evidence.Log("Neither xclip, xsel nor the X library is at hand: the clipboard is not read.");
            return null;
        }

        var text = desktop.ReadClipboard(TimeSpan.FromSeconds(5));
        Assert.True(text is not null, "The clipboard holds no text after sharing.");
        return text;
    }

    private string SafeRead()
    {
        try
        {
            return StoredProgress.Read(Data)?.Text ?? "(no file)";
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return $"(unreadable: {e.Message})";
        }
    }

    private static IEnumerable<string> Problems(params (bool Ok, string Problem)[] checks)
        => checks.Where(check => !check.Ok).Select(check => check.Problem);

    private static string Allowances(StoredProgress p)
        => string.Create(CultureInfo.InvariantCulture, $"{p.FreePractice}, {p.AdPractice}, {p.FreeLetterGames}, {p.AdLetterGames}");

    private static void SleepUntil(Stopwatch clock, TimeSpan time)
    {
        var left = time - clock.Elapsed;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
    }

    private static DateTime Local(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);
}
