using Zelmar.Desktop.Tests.Window;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>
/// Where the views of the game screen stand once the shipped settings have been applied (they
/// put the practice card above the letter-game card), learnt from a copy of the screen built
/// here with no window. Views are named by their path of names, as the screen builder names them.
/// </summary>
internal sealed class SessionLayout : IDisposable
{
    private readonly GameHarness screen;

    private SessionLayout(GameHarness screen)
    {
        this.screen = screen;
    }

    public GameManager Game => screen.GameManager;

    /// <summary>Builds the screen and runs it through its start-up, on a clock that starts at <paramref name="localNow"/>.</summary>
    public static SessionLayout AfterStartUp(DateTime localNow)
    {
        return new SessionLayout(new GameHarness(HeadlessScreen.Options(localNow, TimeZoneInfo.Local)));
    }

    /// <summary>The box of a view named by its path, such as "EndGamePopup/Card/ContinueButton".</summary>
    public CanvasBox Box(string path) => BoxOf(View(path));

    /// <summary>The boxes of everything drawn inside the view, shown or not: what is left of the view is its bare face.</summary>
    public IReadOnlyList<CanvasBox> Parts(string path) => Descendants(View(path)).Select(BoxOf).ToList();

    public CanvasBox Tile(int row, int column) => BoxOf(Game.board[row, column]);

    public CanvasBox Key(char letter) => BoxOf(Game.keyboardButtons[letter].View);

    /// <summary>The letters of the on-screen keyboard.</summary>
    public IReadOnlyCollection<char> Letters => Game.keyboardButtons.Keys;

    /// <summary>Whether the game takes the word as a guess.</summary>
    public bool IsWord(string word) => screen.WordManager.CheckIfWordExists(word);

    /// <summary>Words of the answer list that the letters make, each letter used as often as wanted.</summary>
    public IReadOnlyList<string> WordsMadeOf(IEnumerable<char> letters)
        => screen.WordManager.WordsThatCouldBeCreatedWithLetters([.. letters]).Where(IsWord).ToList();

    public void Dispose() => screen.Dispose();

    private View View(string path)
    {
        var view = screen.Stage.Root;
        foreach (var name in path.Split('/'))
        {
            view = view.Find(name) ?? throw new InvalidOperationException($"The screen has no view {name} on the way to {path}.");
        }

        return view;
    }

    private static IEnumerable<View> Descendants(View view)
        => view.Children.SelectMany(child => Descendants(child).Prepend(child));

    private static CanvasBox BoxOf(View view)
    {
        var placement = ViewGeometry.Place(view, withEffects: false);
        return new CanvasBox(placement.Center, view.Size * placement.Scale);
    }
}
