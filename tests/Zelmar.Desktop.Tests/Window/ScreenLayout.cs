using System.Numerics;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Tests.Harness;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>A rectangle of the canvas: its centre and size in canvas units.</summary>
internal readonly record struct CanvasBox(Vector2 Center, Vector2 Size);

/// <summary>
/// The very screen the program builds, made here with no window and played through a first
/// start on a stepped clock: where the tiles and keys stand, and what a player has to close
/// before the keyboard can be reached. The window tests follow the layout wherever it moves.
/// </summary>
internal sealed class ScreenLayout : IDisposable
{
    private const int MaxPanels = 5;

    private readonly GameHarness host;
    private readonly GameManager game;

    private ScreenLayout(GameHarness host, IReadOnlyList<Vector2> closeClicks)
    {
        this.host = host;
        game = host.GameManager;
        CloseClicks = closeClicks;
    }

    /// <summary>Where a player clicks, in order, to close the panels that a first start puts over the keyboard.</summary>
    public IReadOnlyList<Vector2> CloseClicks { get; }

    /// <param name="firstKey">A key of the on-screen keyboard that must be reachable once the first-start panels are closed.</param>
    /// <param name="localNow">The local time the window's clock starts at (its --now); null for the real clock.</param>
    public static ScreenLayout AfterFirstStart(char firstKey, DateTime? localNow = null)
    {
        // The day and the zone of the window's own clock, so the same daily game comes up.
        var host = new GameHarness(HeadlessScreen.Options(localNow ?? DateTime.Now, TimeZoneInfo.Local));
        try
        {
            host.Advance(1.0);
            var key = host.GameManager.keyboardButtons[firstKey].View;
            var closeClicks = new List<Vector2>();
            while (ViewGeometry.HitTest(host.Stage.Root, Center(key)) != key.GetComponent<Button>())
            {
                var close = TopmostOpenPopup(host.Stage.Root)?.closeButton?.View;
                if (close is null || closeClicks.Count == MaxPanels)
                {
                    throw new InvalidOperationException($"After a first start something covers the key {firstKey} that no close button takes away.");
                }

                closeClicks.Add(Center(close));
                host.Screen.ClickAt(Center(close));
                host.Advance(1.0);
            }

            return new ScreenLayout(host, closeClicks);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public CanvasBox Tile(int row, int column) => BoxOf(game.board[row, column]);

    public CanvasBox Key(char letter) => BoxOf(game.keyboardButtons[letter].View);

    /// <summary>The letters of the on-screen keyboard.</summary>
    public IReadOnlyCollection<char> Letters => game.keyboardButtons.Keys;

    /// <summary>The name the game's trace gives a click on this key.</summary>
    public string KeyName(char letter) => game.keyboardButtons[letter].View.Name;

    /// <summary>The white card of the end-of-game panel, which lies over the dimmed board.</summary>
    public CanvasBox EndGameCard => BoxOf(EndGameCardView);

    /// <summary>The headline of the end-of-game panel (Честитамо! or Упс!).</summary>
    public CanvasBox EndGameTitle => BoxOf(Named(EndGameCardView, "Title"));

    /// <summary>The outcome picture at the top of the end-of-game card.</summary>
    public CanvasBox EndGameBadge => BoxOf(Named(EndGameCardView, "Image"));

    /// <summary>Everything drawn on the end-of-game card, shown or not: what is left is the bare card.</summary>
    public IReadOnlyList<CanvasBox> EndGameCardParts => Descendants(EndGameCardView).Select(BoxOf).ToList();

    /// <summary>A part of the end-of-game card by name, where a daily game won lays it: ResultBar1, Result, ShareButton.</summary>
    public CanvasBox EndGamePart(string name) => BoxOf(EndGameCardView.Find(name)!);

    /// <summary>A part of the end-of-game card by name, where a practice game's panel, which has no share button, lays it.</summary>
    public CanvasBox PracticeEndPart(string name)
    {
        var share = EndGameCardView.Find("ShareButton")!;
        share.SetActive(false);
        game.endGameResults.ShowPractice(won: true, tries: 1, new Zelmar.Records.UserStats(), new Zelmar.Records.GameRecords());
        var box = BoxOf(EndGameCardView.Find(name)!);
        share.SetActive(true);
        game.endGameResults.ShowDaily(won: true, tries: 1, new Zelmar.Records.UserStats());
        return box;
    }

    /// <summary>The card of the archive's month view.</summary>
    public CanvasBox ArchiveCard => BoxOf(game.archivePopup.Find("Card")!);

    /// <summary>A day of the archive's month view, by its place among the six weeks shown (0 the Monday of the first).</summary>
    public CanvasBox ArchiveCell(int index) => BoxOf(game.archivePopup.Find($"Day{index}")!);

    /// <summary>A button of the archive by name: PlayButton, PreviousMonth.</summary>
    public CanvasBox ArchivePart(string name) => BoxOf(game.archivePopup.Find(name)!);

    /// <summary>The round button in the header that opens the statistics.</summary>
    public CanvasBox StatsButton => BoxOf(game.statsPopup.Parent!.Find("StatsButton")!);

    /// <summary>The gear in the header that opens the options.</summary>
    public CanvasBox OptionsButton => BoxOf(game.optionsPopup.Parent!.Find("OptionsButton")!);

    /// <summary>A switch of the options panel, by name: HardModeSwitch, SoundSwitch.</summary>
    public CanvasBox OptionSwitch(string name) => BoxOf(game.optionsPopup.Find(name)!);

    /// <summary>The close button in the corner of the statistics card.</summary>
    public CanvasBox InfoButton => BoxOf(game.statsPopup.Parent!.Find("InfoButton")!);

    public CanvasBox InfoCard => BoxOf(game.infoPopup.Find("Card")!);

    /// <summary>A tile of the example word on the first start's information panel.</summary>
    public CanvasBox InfoSampleTile(int index) => BoxOf(game.infoPopup.Find("Sample")!.Children[index]);

    public CanvasBox StatsCard => BoxOf(game.statsPopup.Find("Card")!);

    public CanvasBox StatsCloseButton => BoxOf(game.statsPopup.Find("CloseButton")!);

    /// <summary>A button of the game choice, by name: PlayDailyGameButton, or AdButton of ClassicGamePanel.</summary>
    public CanvasBox ChoiceButton(string panel, string name) => BoxOf((panel.Length == 0 ? game.mainPanel2 : game.mainPanel2.Find(panel)!).Find(name)!);

    public void Dispose() => host.Dispose();

    private View EndGameCardView => Named(game.endGamePopup, "Card");

    private static View Named(View parent, string name)
        => parent.Children.FirstOrDefault(child => child.Name == name)
            ?? throw new InvalidOperationException($"The view {parent.Name} has no child named {name}.");

    private static IEnumerable<View> Descendants(View view)
        => view.Children.SelectMany(child => Descendants(child).Prepend(child));

    private static Vector2 Center(View view) => ViewGeometry.Place(view, withEffects: false).Center;

    private static CanvasBox BoxOf(View view)
    {
        var placement = ViewGeometry.Place(view, withEffects: false);
        return new CanvasBox(placement.Center, view.Size * placement.Scale);
    }

    /// <summary>The shown panel drawn last, which lies over the others.</summary>
    private static Popup? TopmostOpenPopup(View view)
    {
        if (!view.ActiveSelf)
        {
            return null;
        }

        for (var i = view.Children.Count - 1; i >= 0; i--)
        {
            if (TopmostOpenPopup(view.Children[i]) is { } inside)
            {
                return inside;
            }
        }

        return view.GetComponent<Popup>() is { closeButton.View.ActiveInHierarchy: true } popup ? popup : null;
    }
}
