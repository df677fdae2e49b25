using System.Numerics;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Services;
using Zelmar.WordData;

namespace Zelmar.Screen;

/// <summary>
/// A built game screen and the way a host drives it: frames from the clock, clicks at canvas
/// points and typed keys that go through the same buttons as clicks, and what the host tells
/// the game or asks of it.
/// </summary>
/// <remarks>
/// The screen is not thread-safe: one thread at a time calls it. A host may build it and run a
/// frame on one thread and go on on another once that work has finished (waiting on it orders
/// the memory); what the services report from their own threads reaches the screen through its
/// queue, drained at the start of a frame.
/// </remarks>
public sealed class GameScreen
{
    // Long enough to read a reason the player did not expect.
    private const float ProgressNotSavedSeconds = 3f;

    private readonly TimeProvider time;
    private readonly BackKey backKey;
    private readonly PaletteChoice palette;
    private long lastFrame;

    // The letter the last Latin keystroke typed, the count of key presses right after it, and
    // whether it reached the row: the next keystroke joins it only when nothing came between
    // them. A letter that could not be typed (Л when a letter game's set has Љ but not Л) still
    // waits to begin the letter it makes with the next one.
    private (char Letter, int Presses, bool Typed)? lastLatin;

    internal GameScreen(Stage stage, GameManager gameManager, WordManager wordManager, MainThreadQueue queue, GameServices services, PanelKeys panelKeys, PaletteChoice palette)
    {
        this.palette = palette;
        Stage = stage;
        Clicks = new PointerClicks(stage);
        PanelKeys = panelKeys;
        GameManager = gameManager;
        WordManager = wordManager;
        Queue = queue;
        time = services.Time;
        backKey = services.BackKey;
        lastFrame = time.GetTimestamp();
    }

    public Stage Stage { get; }

    /// <summary>The game itself, for this assembly and its tests; a host drives the game through the screen.</summary>
    internal GameManager GameManager { get; }

    public WordManager WordManager { get; }

    /// <summary>The screen's own queue from other threads onto its frames.</summary>
    public MainThreadQueue Queue { get; }

    /// <summary>The colours in force; the page's is the colour of whatever the host draws beside the canvas.</summary>
    public Palette Palette => Stage.Palette;

    /// <summary>
    /// The desktop's light or dark preference, read by the host; it decides the theme only until
    /// the player has chosen one.
    /// </summary>
    public void FollowDesktopTheme(bool prefersDark) => palette.FollowDesktop(prefersDark);

    /// <summary>The keyboard on the panels, and the button that has the focus ring.</summary>
    public PanelKeys PanelKeys { get; }

    /// <summary>What the game is at: the menu, a game in play, a game won or lost.</summary>
    public GameState State => GameManager.state;

    /// <summary>Whether the practice game's ad has loaded: until then its button only spins.</summary>
    public bool IsAdReady => GameManager.playPracticeGameAdButton.IsAdLoaded;

    /// <summary>Whether the player can play: the cover that hides the board while it is made ready is gone.</summary>
    public bool IsPlayable => !GameManager.overlay.ActiveSelf;

    /// <summary>The game went out of sight (the window was minimised).</summary>
    public void Pause() => GameManager.OnPause();

    /// <summary>The game is in sight again.</summary>
    public void Resume() => GameManager.OnResume();

    /// <summary>
    /// The player's progress could not be written; the game tells the player in a few words of
    /// its own that fit the toast (the store logs the system's reason), and keeps the values in
    /// memory for the next commit.
    /// </summary>
    public void ProgressNotSaved(SaveFailure failure) => GameManager.ShowToast(
        failure == SaveFailure.NoRoom
            ? "Нема места на диску.\nНапредак се чува чим га буде."
            : "Напредак још није сачуван.\nЧува се чим буде могуће.",
        ProgressNotSavedSeconds);

    /// <summary>Runs one frame with the time that has passed on the clock since the last one.</summary>
    public void Frame()
    {
        var now = time.GetTimestamp();
        var elapsed = time.GetElapsedTime(lastFrame, now).TotalSeconds;
        lastFrame = now;
        Stage.Frame(elapsed);
        PanelKeys.Frame();
    }

    /// <summary>
    /// Seconds of clock time until the screen next needs a frame: 0 while something moves or
    /// work from another thread waits in the queue. Game time stands still between frames, so
    /// the time since the last frame counts too.
    /// </summary>
    public double SecondsUntilNextFrameIsNeeded()
        => Stage.IsAnimating || Queue.HasJobs ? 0 : Math.Max(0, Stage.Routines.SecondsUntilNextStep() - time.GetElapsedTime(lastFrame).TotalSeconds);

    /// <summary>The presses and releases of the pointer, paired into clicks.</summary>
    public PointerClicks Clicks { get; }

    /// <summary>A click at a canvas point (origin at the centre, y up); true when it pressed a button.</summary>
    public bool ClickAt(Vector2 canvasPoint) => ViewGeometry.HitTest(Stage.Root, canvasPoint)?.Click() ?? false;

    /// <summary>
    /// A typed letter presses its on-screen key, exactly as a click on the key would: a key that
    /// cannot be clicked, or that lies under a panel, is not typed either.
    /// </summary>
    public bool TypeLetter(char letter)
        => GameManager.keyboardButtons.TryGetValue(char.ToUpperInvariant(letter), out var key) && Press(key.View);

    /// <summary>
    /// A letter typed on a Serbian Latin keyboard: š, đ, č, ć and ž type their letters, and l
    /// then j, n then j, d then ž typed in a row become one Љ, Њ or Џ as soon as the second
    /// arrives, unless only the two letters apart can still begin a word. Deciding at once lets
    /// the player see the tile as it will be checked, and the row never runs out of room for a
    /// word like LJUBAV, which takes six keystrokes for five tiles. Where the first of the two
    /// cannot be typed (a letter game's set with Љ but no Л), the two type the one letter.
    /// </summary>
    public bool TypeLatinLetter(char latin)
    {
        var before = lastLatin;
        lastLatin = null;
        if (!SerbianLatin.TryCyrillicOf(latin, out var letter))
        {
            return false;
        }

        if (before is { } previous
            && previous.Presses == GameManager.KeyPresses
            && SerbianLatin.TryDigraph(previous.Letter, letter, out var joined)
            && CanPress(joined))
        {
            if (!previous.Typed)
            {
                return TypeLetter(joined);
            }

            if (GameManager.LettersBeingTyped() is { Length: > 0 } typed
                && typed[^1] == previous.Letter
                && GameManager.JoinsTypedLetters(typed[..^1], previous.Letter, letter, joined))
            {
                return TypeBackspace() && TypeLetter(joined);
            }
        }

        var reached = TypeLetter(letter);
        lastLatin = (letter, GameManager.KeyPresses, reached);
        return reached;
    }

    public bool TypeEnter() => GameManager.enterButton is { } enter && Press(enter);

    public bool TypeBackspace() => GameManager.backspaceButton is { } backspace && Press(backspace);

    /// <summary>The Back key; the screen takes the press in its next frame.</summary>
    public void PressBack() => backKey.Press();

    /// <summary>Escape closes the top panel as its close button would; on the bare board it is the Back key.</summary>
    public void PressEscape()
    {
        if (!PanelKeys.Escape())
        {
            PressBack();
        }
    }

    /// <summary>The Enter key: a panel's button while a panel is up, else the on-screen Enter key.</summary>
    public bool PressEnterKey() => PanelKeys.Confirm() || TypeEnter();

    /// <summary>The space bar: a panel's button while a panel is up; nothing on the board.</summary>
    public bool PressSpaceKey() => PanelKeys.Confirm();

    /// <summary>Tab, or Shift and Tab: the focus ring moves over the top panel's buttons.</summary>
    public bool PressTab(bool backwards) => PanelKeys.MoveFocus(backwards);

    private bool Press(View key) => Reach(key) is { } button && button.Click();

    private bool CanPress(char letter)
        => GameManager.keyboardButtons.TryGetValue(letter, out var key) && Reach(key.View) is { Interactable: true } button && button.View.ActiveInHierarchy;

    // The key's button when a press at its centre lands on it, not on a panel above it.
    private Button? Reach(View key)
    {
        var center = ViewGeometry.Place(key, withEffects: false).Center;
        var reached = ViewGeometry.HitTest(Stage.Root, center);
        return reached is not null && reached == key.GetComponent<Button>() ? reached : null;
    }
}
