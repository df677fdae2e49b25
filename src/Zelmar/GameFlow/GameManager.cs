using Microsoft.Extensions.Logging;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Platform.Effects;

namespace Zelmar.GameFlow;

/// <summary>
/// The controller of the game screen: it owns the board, the game state and the player's
/// record, and most operations of the game are its own. Each subsystem keeps its part of the
/// class in its own folder.
/// </summary>
public sealed partial class GameManager : Component
{
    public const int WORD_LENGTH = 5;
    public const int NUMBER_OF_ROWS = 6;
    public const int APP_VERSION = 4;

    // Supplied by the screen layout.
    public View[] keyboardRows = [];
    public View mainPanel = null!;
    public ViewTemplate letterTemplate = null!;
    public ViewTemplate pointsTemplate = null!;
    public ViewTemplate buttonTemplate = null!;
    public ViewTemplate enterButtonTemplate = null!;
    public ViewTemplate backspaceButtonTemplate = null!;
    public View overlay = null!;
    public FeedbackPlayer? overlayEffect;

    // The board model, made when the screen starts.
    public View enterButton = null!;
    public View backspaceButton = null!;
    public View[,] board = new View[0, 0];
    public View[] pointsRow = [];
    public int currentRow;
    public int currentCol;
    public GameState state;
    public Dictionary<char, KeyboardButton> keyboardButtons = [];

    private readonly ILogger logger;

    public GameManager(ILogger<GameManager> logger)
    {
        this.logger = logger;
    }

    public int AppVersion { get; private set; }

    private static bool AcceptsInput(GameState s)
        => s is GameState.Playing or GameState.PlayingPractice or GameState.PlayingCreateWordsWithLetters;

    /// <summary>Builds the board and the keyboard and starts the screen's long-running routines.</summary>
    protected internal override void OnStart()
    {
        overlay.SetActive(true);
        AppVersion = APP_VERSION;
        board = new View[NUMBER_OF_ROWS, WORD_LENGTH];
        pointsRow = new View[NUMBER_OF_ROWS];
        keyboardButtons = [];
        InitKeyboard();
        InitMainPanel();
        Routines.Start(StartIfRemoteConfigFetched(), nameof(StartIfRemoteConfigFetched));
    }
}
