using Microsoft.Extensions.Logging;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Platform.Effects;
using Zelmar.Presentation;
using Zelmar.Records;
using Zelmar.Screen;
using Zelmar.Services;
using Zelmar.WordData;

namespace Zelmar.GameFlow;

/// <summary>
/// The controller of the game screen: it owns the board, the game state and the player's
/// record, and most operations of the game are its own. Each subsystem keeps its part of the
/// class in its own folder.
/// </summary>
/// <remarks>
/// Where each part of the class lives (every part is in this namespace, whatever its folder):
/// <list type="table">
/// <item><term>GameFlow/GameManager.cs</term><description>the rules' numbers, the screen's views and the services it is built with</description></item>
/// <item><term>GameFlow/GameManager.Startup.cs</term><description>the start: the settings awaited, the progress loaded, the first state</description></item>
/// <item><term>GameFlow/GameManager.States.cs</term><description>the state machine: each state's entry and exit, new games of each kind, the end panel closed</description></item>
/// <item><term>GameFlow/GameManager.Calendar.cs</term><description>today's date, the daily word of a day, the watch for a new day</description></item>
/// <item><term>GameFlow/GameManager.Archive.cs</term><description>the archive of earlier days and the practice game of one of them</description></item>
/// <item><term>GameFlow/GameManager.LetterGame.cs</term><description>the letter game: its counter, its points, the keys outside its set, the words it missed</description></item>
/// <item><term>Guessing/GameManager.Board.cs</term><description>typing into the board: a letter, Backspace, the word of a row, the board cleared; the tiles bound to <see cref="Board"/>, the model they draw</description></item>
/// <item><term>Guessing/GameManager.Evaluation.cs</term><description>Enter: a row checked, coloured or scored, and revealed; the keys painted from it</description></item>
/// <item><term>Guessing/GameManager.HardMode.cs</term><description>hard mode: whether it may be switched, and what a row must keep of the earlier rows</description></item>
/// <item><term>Guessing/GameManager.KeyColours.cs</term><description>the rule a key's colour follows, and the keys painted again when it changes</description></item>
/// <item><term>Guessing/GameManager.TypingAhead.cs</term><description>letters and Enter typed while a row is still being revealed</description></item>
/// <item><term>Guessing/GameManager.LatinTyping.cs</term><description>what the screen's Latin keyboard asks of the row being typed</description></item>
/// <item><term>Records/GameManager.Prefs.cs</term><description>the player's record: the day's allowances, the solved flag, loading and saving the progress</description></item>
/// <item><term>Records/GameManager.SavedGame.cs</term><description>the game in play as it is kept and restored on the next start</description></item>
/// <item><term>Records/GameManager.Stats.cs</term><description>the statistics panel, the end-of-game results and the shared grid</description></item>
/// <item><term>Presentation/GameManager.Panels.cs</term><description>the toast, the information and option panels, and the links out of the game</description></item>
/// <item><term>Presentation/GameManager.Hints.cs</term><description>the hints that play when the player waits</description></item>
/// <item><term>Presentation/GameManager.Script.cs</term><description>Cyrillic or Latin on the screen and in the texts handed out</description></item>
/// <item><term>Services/GameManager.RemoteConfigs.cs</term><description>the settings read once from the fetched document and put to use: the version gate, the header, the panel order</description></item>
/// <item><term>Services/GameManager.Notifications.cs</term><description>the reminders, and what going out of sight writes at once</description></item>
/// </list>
/// </remarks>
public sealed partial class GameManager : Component
{
    public const int WORD_LENGTH = 5;
    public const int NUMBER_OF_ROWS = 6;
    public const int APP_VERSION = 4;
    public const int DEFAULT_COUNTER = 100;
    public const int POINTS_FOR_CORRECT_WORD = 1;
    public const int POINTS_FOR_EXTRA_WORD = 2;
    public const int POINTS_FOR_FINISHING_ON_TIME = 3;

    // The board and keyboard, supplied by the screen layout.
    public View[] keyboardRows = [];
    public required View mainPanel;
    public required ViewTemplate letterTemplate;
    public required ViewTemplate pointsTemplate;
    public required ViewTemplate buttonTemplate;
    public required ViewTemplate enterButtonTemplate;
    public required ViewTemplate backspaceButtonTemplate;

    // Panels, labels and effects of the screen layout.
    public required View overlay;
    public FeedbackPlayer? overlayEffect;
    public required Label overlayMessage;
    public required View mainPanel2;
    public required Button playDailyGameButton;
    public required View classicGamePanel;
    public required View specialGamePanel;
    public required View endGamePopup;
    public required View infoPopup;
    public required View classicGameInfoPopup;
    public required View createWordGameInfoPopup;
    public required View forceUpdatePopup;
    public required View optionsPopup;
    public required Popup toastPopup;
    public required Image practiceBackgroundImage;
    public required Label statusTitle;
    public required Label betaHeaderText;
    public required Label counterText;
    public required PointsText counterPointsText;
    public FeedbackPlayer? wonVibrationFeedbacks;
    public FeedbackPlayer? lostVibrationFeedbacks;
    public FeedbackPlayer? refusedFeedbacks;
    public FeedbackPlayer? letterGameWordFeedbacks;
    public FeedbackPlayer? tickFeedbacks;
    public FeedbackPlayer? timeUpFeedbacks;
    public ParticleEffect? confetti;
    public required AdButton playPracticeGameAdButton;
    public required AdButton playCreateWordGameAdButton;

    // The services of the screen, made before the controller and handed to it.
    public readonly RemoteConfigManager remoteConfigManager;
    public readonly AnalyticsManager analyticsManager;
    public readonly GameNotificationManager gameNotificationManager;

    // The board model, made when the screen starts (the keys are there from the first frame on).
    public View enterButton = null!;
    public View backspaceButton = null!;
    /// <summary>The tiles' views, row by column; what they hold is in <see cref="Board"/>.</summary>
    public View[,] board = new View[0, 0];

    /// <summary>The letters and statuses of the board, which its tiles draw.</summary>
    public BoardModel Board { get; private set; } = new(0, 0);
    public View[] pointsRow = [];
    public int currentRow;
    public int currentCol;
    public GameState state;
    public Dictionary<char, KeyboardButton> keyboardButtons = [];

    // The game in play.
    public string answer = string.Empty;
    public bool executedRecently;
    public bool dateChanged;
    public char[] createWordsWithLetters = ['П', 'А', 'Т', 'К', 'Р', 'Г', 'М', 'Л', 'И', 'О', 'С', 'Ш'];
    public List<string>? alreadyCreatedWords;
    public int counter;
    public Routine? updateCounter;
    public int currentPoints;
    public UserStats userStats = new();
    public GameRecords gameRecords = new();

    // The day the game in play was set up on: its daily word's date, the date its result is
    // shared under, and the day a saved game is good for.
    private string gameDay = string.Empty;

    // Whether a game is set up and not yet decided: only such a game is saved.
    private bool gameInPlay;

    // The end an accepted row has decided, stored at once; its panel waits for the row's reveal.
    private GameState? endOfGame;

    private readonly ILogger logger;
    private readonly TimeProvider time;
    private readonly IPreferenceStore preferences;
    private readonly IUrlOpener urlOpener;
    private readonly IStoreReviewPrompt storeReview;
    private readonly IShareSheet shareSheet;
    private readonly BuildSettings build;
    private readonly Func<Random> newRandom;

    /// <summary>
    /// The controller, given the services it calls. The settings reader is made here because
    /// its fetch carries what the controller knows of the player when it is made.
    /// </summary>
    public GameManager(GameServices services, ScreenServices screenServices, IStoreReviewPrompt storeReview, IShareSheet shareSheet)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(screenServices);
        logger = services.LoggerFactory.CreateLogger<GameManager>();
        Words = screenServices.Words;
        analyticsManager = screenServices.Analytics;
        gameNotificationManager = screenServices.Notifications;
        remoteConfigManager = new RemoteConfigManager(
            services.RemoteSettings,
            services.Build.SettingsEnvironmentId,
            services.LoggerFactory.CreateLogger<RemoteConfigManager>(),
            screenServices.Queue,
            new SettingsRequest(UserId, UserNumberOfSolvedDailyGames, AppVersion));
        time = services.Time;
        preferences = services.Preferences;
        urlOpener = services.UrlOpener;
        this.storeReview = storeReview;
        this.shareSheet = shareSheet;
        build = services.Build;
        newRandom = services.NewRandom ?? (static () => new Random());
        Options = screenServices.Options;
        Options.Changed += OptionChanged;
        Options.Changed += KeyColoursOptionChanged;
    }

    /// <summary>How the player chose the game to play, look and sound.</summary>
    public PlayerOptions Options { get; }

    /// <summary>The word lists and the keyboard layout of this screen.</summary>
    private WordManager Words { get; }

    /// <summary>The build's version number, from the moment the screen starts.</summary>
    public int AppVersion { get; private set; }

    private static bool AcceptsInput(GameState s)
        => s is GameState.Playing or GameState.PlayingPractice or GameState.PlayingCreateWordsWithLetters;

    /// <summary>Builds the board and the keyboard and starts the screen's long-running routines.</summary>
    protected internal override void OnStart()
    {
        overlay.SetActive(true);
        FollowScriptOption();
        AppVersion = APP_VERSION;
        userStats.distribution = new int[UserStats.DistributionLength];
        board = new View[NUMBER_OF_ROWS, WORD_LENGTH];
        Board = new BoardModel(NUMBER_OF_ROWS, WORD_LENGTH);
        pointsRow = new View[NUMBER_OF_ROWS];
        keyboardButtons = [];
        InitKeyboard();
        InitMainPanel();
        Routines.Start(StartIfRemoteConfigFetched(), nameof(StartIfRemoteConfigFetched));
        Routines.Start(PlayHintEveryXSecound(TRIGGER_HINTS_AFTER_SECOUND_WITHOUT_ACTION), nameof(PlayHintEveryXSecound));
        WatchTimerSight();
    }
}
