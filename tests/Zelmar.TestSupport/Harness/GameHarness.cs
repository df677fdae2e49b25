using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Screen;
using Zelmar.Services;
using Zelmar.WordData;

namespace Zelmar.Tests.Harness;

/// <summary>
/// The real game screen with no window: a fake clock stepped in 1/60 s frames, texts from
/// memory, a store in memory, settings, ads and every other service faked or recorded, and a
/// log that keeps its lines. Tests drive it the way a player does, by typing and clicking, and
/// read what the screen shows, what the store holds and what was sent out.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const int FramesPerSecond = 60;

    /// <summary>A Monday morning in Belgrade in the first season of the daily word.</summary>
    public static readonly DateTimeOffset StartTime = new(2022, 3, 14, 9, 30, 0, TimeSpan.FromHours(1));

    /// <summary>The settings the build supplies, with addresses that lead nowhere.</summary>
    public static readonly BuildSettings Build = new()
    {
        AdGameId = "test-game",
        SettingsEnvironmentId = "00000000-0000-4000-8000-000000000000",
        WebPageUrl = "https://zelmar.test/",
        ReviewPageUrl = "https://zelmar.test/reviews",
        DownloadPageUrl = "https://zelmar.test/download",
        TwitterUrl = "https://twitter.zelmar.test/intent/follow?original_referer=zelmar&ref_src=infofollow&screen_name=zelmar",
        FacebookUrl = "https://facebook.zelmar.test/zelmar",
        InstagramUrl = "https://instagram.zelmar.test/zelmar",
    };

    // A fixed offset with no daylight saving, so that a test's local date never depends on the machine.
    private static readonly TimeZoneInfo Belgrade =
        TimeZoneInfo.CreateCustomTimeZone("Zelmar test time", TimeSpan.FromHours(1), "Zelmar test time", "Zelmar test time");

    // The longest the start-up cover may take to lift before the harness gives up.
    private const double CoverTimeoutSeconds = 10.0;

    // The longest a reveal may take before the harness gives up waiting for the cursor to move.
    private const double RevealTimeoutSeconds = 10.0;

    private ILoggerFactory loggerFactory = null!;
    private long frameBase;
    private long framesSinceBase;
    private bool screenBuilt;
    private GameServices services = null!;
    private bool disposed;

    /// <param name="resources">The word lists; the fixture lists when not given.</param>
    /// <param name="liftCover">Whether to run frames until the start-up cover is gone, so the board can be played.</param>
    /// <param name="seed">Seed of the one generator behind every random draw of the game.</param>
    public GameHarness(IResources? resources = null, bool liftCover = true, int seed = HarnessOptions.DefaultSeed)
        : this(new HarnessOptions { Resources = resources, LiftCover = liftCover, Seed = seed })
    {
    }

    public GameHarness(HarnessOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        Resources = options.Resources ?? FixtureWords.Resources();
        if (options.Time is { } given)
        {
            Time = given;
        }
        else
        {
            var zone = options.TimeZone ?? Belgrade;
            var start = new DateTimeOffset(DateTime.SpecifyKind(options.Start, DateTimeKind.Unspecified), zone.GetUtcOffset(options.Start));

            // The clock keeps UTC: the platform's local time adds the zone's offset to whatever it is given.
            Time = new FakeTimeProvider(start.ToUniversalTime());
            Time.SetLocalTimeZone(zone);
        }

        Clock = new HarnessClock(Time);
        Store = options.Store ?? new InMemoryPreferenceStore();
        Settings = options.Settings ?? SettingsValues.Shipped();
        if (options.DailyAnswer is { } answer)
        {
            Settings.AddOverride(DateKey(options.Start), answer);
        }

        BuildScreen();
    }

    /// <summary>A screen on the word lists the game ships with.</summary>
    public static GameHarness WithShippedLists(bool liftCover = true) => new(EmbeddedResources.Game, liftCover);

    public HarnessOptions Options { get; }

    public IResources Resources { get; }

    /// <summary>The steady clock the frames advance.</summary>
    public FakeTimeProvider Time { get; }

    /// <summary>The clock the game reads: the steady clock, unless the test has set the device clock apart.</summary>
    public HarnessClock Clock { get; }

    public InMemoryPreferenceStore Store { get; }

    /// <summary>What the settings service answers; a test may change it before a restart.</summary>
    public SettingsValues Settings { get; }

    // What one run of the game talked to; a restart starts them afresh.
    public FakeRemoteSettingsService RemoteSettings { get; private set; } = null!;

    public RecordingAnalyticsService Analytics { get; private set; } = null!;

    public RecordingNotificationService Notifications { get; private set; } = null!;

    public ScriptedRewardedAdService Ads { get; private set; } = null!;

    public RecordingUrlOpener Urls { get; private set; } = null!;

    public RecordingStoreReviewPrompt StoreReview { get; private set; } = null!;

    public RecordingAppWindow Window { get; private set; } = null!;

    public RecordingClipboard Clipboard { get; private set; } = null!;

    public RecordingShareSheet ShareSheet { get; private set; } = null!;

    public RecordingSoundPlayer Sounds { get; private set; } = null!;

    public BackKey BackKey { get; private set; } = null!;

    /// <summary>Store writes, commits and analytics events of this run, in order.</summary>
    public Journal Journal { get; private set; } = null!;

    public RecordingLoggerProvider Log { get; private set; } = null!;

    public ILoggerFactory LoggerFactory => loggerFactory;

    public GameScreen Screen { get; private set; } = null!;

    public Stage Stage => Screen.Stage;

    public GameManager GameManager => Screen.GameManager;

    public WordManager WordManager => Screen.WordManager;

    public GameState State => GameManager.state;

    public bool CoverShown => GameManager.overlay.ActiveInHierarchy;

    /// <summary>The local date key the device is on now, as a player reads the calendar.</summary>
    public string Today => DateKey(Clock.LocalNow);

    /// <summary>The text above the board that names the game in play.</summary>
    public string Title => GameManager.statusTitle.Text;

    public Button DailyButton => GameManager.playDailyGameButton;

    public string DailyButtonText => Label("MainPanel2/PlayDailyGameButton/Caption").Text;

    /// <summary>The text of the toast panel, shown or not.</summary>
    public string ToastText => Label("WrongGuessWordPopup/Text").Text;

    public bool ToastShown => IsShown("WrongGuessWordPopup");

    public static string DateKey(DateTime date) => string.Create(CultureInfo.InvariantCulture, $"{date.Day}.{date.Month}.{date.Year}");

    /// <summary>One frame of 1/60 s. Frame times are rounded so that every whole second holds exactly 60 frames.</summary>
    public void Frame()
    {
        framesSinceBase++;
        var now = Time.GetUtcNow().UtcTicks;
        var target = frameBase + FrameTicks(framesSinceBase);
        if (target <= now)
        {
            // The steady clock was moved on outside the frames: count the frames from here.
            frameBase = now;
            framesSinceBase = 1;
            target = now + FrameTicks(1);
        }

        Time.Advance(TimeSpan.FromTicks(target - now));
        Screen.Frame();
    }

    /// <summary>Frames of 1/60 s until the given time has passed, rounded to whole frames.</summary>
    public void Advance(double seconds)
    {
        var count = (int)Math.Round(seconds * FramesPerSecond, MidpointRounding.AwayFromZero);
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Frames until the device clock reads the given local time.</summary>
    public void AdvanceTo(DateTime local)
    {
        while (Clock.LocalNow < local)
        {
            Frame();
        }
    }

    /// <summary>Frames until the condition holds; returns the seconds that took, or fails after <paramref name="maxSeconds"/>.</summary>
    public double RunUntil(Func<bool> condition, double maxSeconds, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var frames = 0;
        while (!condition())
        {
            if (frames >= maxSeconds * FramesPerSecond)
            {
                throw new InvalidOperationException($"{what ?? "The condition"} did not come true within {maxSeconds} s.");
            }

            Frame();
            frames++;
        }

        return (double)frames / FramesPerSecond;
    }

    /// <summary>
    /// Lets the start-up cover fade out, the way a player waits for the board to appear, and
    /// closes the welcome panel of a first start unless the options keep it open.
    /// </summary>
    public void LiftCover()
    {
        RunUntil(() => !CoverShown, CoverTimeoutSeconds, "The start-up cover's fading");
        if (Options.CloseInfoPopup && IsShown("InfoPopup"))
        {
            Click("InfoPopup/CloseButton");
        }
    }

    /// <summary>Types each letter as on a physical keyboard, one frame after each; false if any letter reached no key.</summary>
    public bool Type(string letters)
    {
        ArgumentNullException.ThrowIfNull(letters);
        var all = true;
        foreach (var letter in letters)
        {
            all &= Screen.TypeLetter(letter);
            Frame();
        }

        return all;
    }

    /// <summary>Types each character as on a Serbian Latin keyboard with the game in Latin letters, one frame after each.</summary>
    public bool TypeLatin(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var all = true;
        foreach (var c in typed)
        {
            all &= Screen.TypeLatinLetter(c);
            Frame();
        }

        return all;
    }

    public bool Enter()
    {
        var reached = Screen.TypeEnter();
        Frame();
        return reached;
    }

    public bool Backspace()
    {
        var reached = Screen.TypeBackspace();
        Frame();
        return reached;
    }

    /// <summary>The Back key, taken by the screen in the frame that follows.</summary>
    public void PressBack()
    {
        Screen.PressBack();
        Frame();
    }

    /// <summary>
    /// Types a word into the current row, presses Enter and, when the word is accepted, waits
    /// until its reveal is over and the cursor has moved on. False when the word was refused.
    /// </summary>
    public bool Play(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var row = GameManager.currentRow;
        Type(word);
        Enter();
        if (GameManager.currentCol != GameManager.WORD_LENGTH || TileCell(row, 0).GetStatus() == Status.Wrong)
        {
            return false;
        }

        RunUntil(() => GameManager.currentRow != row, RevealTimeoutSeconds, $"The reveal of {word}");
        return true;
    }

    /// <summary>
    /// A click at the centre of the view where it stands on the canvas, as the mouse would give
    /// it, the press and the release within one frame: whatever lies on top there takes the click. True when the view's own button (or, for a
    /// view without one, any button) took it.
    /// </summary>
    public bool Click(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        PressMouse(view);
        return ReleaseMouse(view, out var reached) && (view.GetComponent<Button>() is not { } own || own == reached);
    }

    /// <summary>The mouse button goes down at the centre of the view, as the window reports it; no frame runs.</summary>
    public void PressMouse(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        Screen.Clicks.Press(ViewGeometry.Place(view, withEffects: false).Center);
    }

    /// <summary>
    /// The mouse button comes up at the centre of the view; the button the press and the release
    /// both landed on, if any, is clicked, and a frame runs. True when a button took the click.
    /// </summary>
    public bool ReleaseMouse(View view) => ReleaseMouse(view, out _);

    private bool ReleaseMouse(View view, out Button? reached)
    {
        ArgumentNullException.ThrowIfNull(view);
        reached = Screen.Clicks.Release(ViewGeometry.Place(view, withEffects: false).Center);
        var clicked = reached?.Click() ?? false;
        Frame();
        return clicked;
    }

    /// <summary>A click on a view found by its path of names, for example "EndGamePopup/CloseButton".</summary>
    public bool Click(string path) => Click(Find(path));

    /// <summary>A click on the on-screen key of a letter.</summary>
    public bool PressKeyOnScreen(char letter) => Click(Key(letter).View);

    /// <summary>
    /// The view at a path of names from the root: each name is looked for at or below the view
    /// found for the name before it.
    /// </summary>
    public View Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var view = Stage.Root;
        foreach (var name in path.Split('/'))
        {
            view = view.Find(name) ?? throw new InvalidOperationException($"No view \"{name}\" on the path \"{path}\".");
        }

        return view;
    }

    /// <summary>Whether the view at the path is shown, with every view above it.</summary>
    public bool IsShown(string path) => Find(path).ActiveInHierarchy;

    public Label Label(string path) => Find(path).GetComponent<Label>()
        ?? throw new InvalidOperationException($"The view \"{path}\" has no label.");

    /// <summary>Sets the device clock, forward or back, as a player changing the date and time would.</summary>
    public void SetLocalTime(DateTime local) => Clock.SetLocalTime(local);

    /// <summary>
    /// Ends the game and starts it again on the same store (what was committed), the same
    /// settings and the same clock, after the given time has passed with the game closed.
    /// </summary>
    public void Restart(TimeSpan? after = null)
    {
        DisposeScreen();
        if (after is { } pause)
        {
            Time.Advance(pause);
        }

        Store.Reopen();
        BuildScreen();
    }

    public View Tile(int row, int col) => GameManager.board[row, col];

    public Cell TileCell(int row, int col) => Tile(row, col).GetComponent<Cell>()
        ?? throw new InvalidOperationException($"Tile ({row},{col}) has no cell.");

    public Label TileLabel(int row, int col) => Tile(row, col).GetComponentInChildren<Label>()
        ?? throw new InvalidOperationException($"Tile ({row},{col}) has no label.");

    public string TileLetter(int row, int col) => TileLabel(row, col).Text;

    /// <summary>The image whose colour and sprite the tile sets.</summary>
    public Image TileImage(int row, int col) => TileCell(row, col).image;

    public string RowWord(int row) => string.Concat(Enumerable.Range(0, GameManager.WORD_LENGTH).Select(col => TileLetter(row, col)));

    public IReadOnlyList<Status> RowStatuses(int row)
        => [.. Enumerable.Range(0, GameManager.WORD_LENGTH).Select(col => TileCell(row, col).GetStatus())];

    public KeyboardButton Key(char letter) => GameManager.keyboardButtons[letter];

    public Image KeyFace(char letter) => Key(letter).View.GetComponentInChildren<Image>()
        ?? throw new InvalidOperationException($"The key {letter} has no face.");

    public Label KeyLabel(char letter) => Key(letter).View.GetComponentInChildren<Label>()
        ?? throw new InvalidOperationException($"The key {letter} has no label.");

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        DisposeScreen();
    }

    private static long FrameTicks(long frames) => ((frames * TimeSpan.TicksPerSecond) + (FramesPerSecond / 2)) / FramesPerSecond;

    private void BuildScreen()
    {
        Journal = new Journal();
        Store.Journal = Journal;
        Log = new RecordingLoggerProvider();
        loggerFactory = Log.CreateFactory();
        RemoteSettings = new FakeRemoteSettingsService(Settings, Options.Origin) { AnswerOnFetch = Options.AnswerSettings };
        Analytics = new RecordingAnalyticsService { Journal = Journal };
        Notifications = new RecordingNotificationService();
        Ads = new ScriptedRewardedAdService { Journal = Journal, InitializeAtOnce = Options.AdsReady };
        Urls = new RecordingUrlOpener();
        StoreReview = new RecordingStoreReviewPrompt();
        Window = new RecordingAppWindow();
        Clipboard = new RecordingClipboard();
        ShareSheet = new RecordingShareSheet();
        Sounds = new RecordingSoundPlayer(Time);
        BackKey = new BackKey();
        var random = new Random(Options.Seed);
        var services = new GameServices
        {
            Resources = Resources,
            LoggerFactory = loggerFactory,
            Time = Clock,
            Preferences = Store,
            RemoteSettings = RemoteSettings,
            Analytics = Analytics,
            UrlOpener = Urls,
            Notifications = Notifications,
            Ads = Ads,
            Clipboard = Clipboard,
            StoreReview = Options.ScreenDialogs ? null : StoreReview,
            ShareSheet = Options.ScreenDialogs ? null : ShareSheet,
            Window = Window,
            Sound = Sounds,
            Build = Options.Build ?? Build,
            BackKey = BackKey,
            NewRandom = () => random,
        };
        this.services = Options.Services?.Invoke(services) ?? services;
        Screen = ScreenBuilder.Build(this.services);
        screenBuilt = true;
        frameBase = Time.GetUtcNow().UtcTicks;
        framesSinceBase = 0;

        if (Options.ShownBeforeFirstFrame)
        {
            Screen.Stage.Drawn();
        }

        // The first frame builds the board and the keyboard under the cover.
        Frame();
        if (Options.LiftCover && Options.AnswerSettings)
        {
            LiftCover();
        }
    }

    private void DisposeScreen()
    {
        if (!screenBuilt)
        {
            return;
        }

        screenBuilt = false;

        // As the program does when its window closes, the store writes what is still on its lane.
        services.Preferences.Flush();

        // Destroying the screen closes its queue: a late callback of its services is logged, not run.
        Stage.Root.Destroy();
        loggerFactory.Dispose();
        Log.Dispose();
    }
}
