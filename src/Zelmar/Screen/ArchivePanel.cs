/*
 * Builds the views of the archive popup once and hands them to an ArchiveCalendar, which fills in
 * everything that changes with the month or the picked day. Build lays out the header, the weekday
 * row, the day grid and the play button, then returns the panel, its popup and the calendar. The
 * month title, day numbers, solved count and play caption start empty and get their text from the
 * calendar's ShowMonth. The caller must call Bind on the calendar before Open: until then each day
 * counts as closed, so nothing can be picked.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Records;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>
/// The archive: a month of the calendar at a time, its days to pick, the solved ones marked,
/// and the button that plays the picked day's word as a practice game.
/// </summary>
internal static class ArchivePanel
{
    /// <summary>
    /// Distance between the centres of neighbouring cells, across and down; with cells of 104 it
    /// leaves a gap of 12.
    /// </summary>
    private const float CellPitch = 116f;
    private static readonly Vector2 CellSize = new(104f, 104f);

    public static (View View, Popup Popup, ArchiveCalendar Calendar) Build(AnalyticsManager analytics, ILoggerFactory loggers, RewardedAdsManager ads, DailyAllowance practiceGames)
    {
        var (panel, card, close) = Widgets.Modal("ArchivePopup", new Vector2(920f, 1460f), "Архива", cardY: -10f);
        Widgets.Text(card, "Subtitle", new Vector2(0f, 568f), new Vector2(840f, 50f), "Реч сваког ранијег дана, као вежбање", 32f, Tone.SubtleText);
        var previous = Widgets.RoundButton(card, "PreviousMonth", new Vector2(-360f, 470f), 96f, Tone.SoftButton, Sprites.PreviousIcon, string.Empty, Tone.Text);
        var next = Widgets.RoundButton(card, "NextMonth", new Vector2(360f, 470f), 96f, Tone.SoftButton, Sprites.NextIcon, string.Empty, Tone.Text);
        var month = Widgets.Text(card, "Month", new Vector2(0f, 470f), new Vector2(560f, 80f), string.Empty, 50f, Tone.Text, bold: true);
        string[] weekdays = ["П", "У", "С", "Ч", "П", "С", "Н"];
        for (var i = 0; i < weekdays.Length; i++)
        {
            Widgets.Text(card, $"Weekday{i}", new Vector2(CellX(i), 376f), new Vector2(CellSize.X, 50f), weekdays[i], 32f, Tone.SubtleText, bold: true);
        }

        // Centred on the card horizontally, so a column's CellX gives the same place for a weekday
        // label on the card and a day inside the grid.
        var grid = new View("Days") { AnchorPosition = new Vector2(0f, 10f), Size = new Vector2(7 * CellPitch, 6 * CellPitch) };
        // A child of the grid like the cells, because ShowMonth copies the picked cell's
        // AnchorPosition to it. It reaches 6 beyond the cell on each side.
        var ring = Widgets.Box("Chosen", Vector2.Zero, CellSize + new Vector2(12f, 12f), Sprites.DayRing, Tone.Text);
        grid.Add(ring);
        var cells = new Button[ArchiveCalendar.Cells];
        for (var i = 0; i < cells.Length; i++)
        {
            // Cells run row by row from Monday, the order that the calendar's DayOfCell counts in.
            // Cell 9 is row 1, column 2, a Wednesday, at (-116, 174).
            var (row, col) = (i / 7, i % 7);
            cells[i] = Widgets.TextButton(grid, $"Day{i}", new Vector2(CellX(col), (2.5f - row) * CellPitch), CellSize, string.Empty, Tone.Key, Tone.Text, 42f);
        }

        card.Add(grid);
        var solved = Widgets.Text(card, "SolvedCount", new Vector2(0f, -390f), new Vector2(840f, 50f), string.Empty, 32f, Tone.SubtleText);

        var playView = Widgets.Box("PlayButton", new Vector2(0f, -510f), new Vector2(840f, 124f), Sprites.Button, Tone.Right);
        playView.AddComponent(new Button { FadeWhenNotInteractable = true });
        Widgets.Text(playView, "Caption", Vector2.Zero, new Vector2(640f, 124f), string.Empty, 44f, Tone.OnColour, bold: true);
        var adImage = Widgets.Box("AdIcon", new Vector2(-360f, 0f), new Vector2(62f, 62f), Sprites.PlayIcon, Tone.OnColour);
        adImage.SetActive(false);
        playView.Add(adImage);
        var spinner = Widgets.Box("AdSpinner", new Vector2(360f, 0f), new Vector2(56f, 56f), Sprites.Spinner, Tone.OnColour);
        spinner.AddComponent(new Spinner());
        spinner.SetActive(false);
        playView.Add(spinner);
        // Works on the caller's allowance, not one of its own; textAvailable is left to ShowMonth,
        // which names the picked day in it.
        var play = playView.AddComponent(new AdButton(loggers.CreateLogger<AdButton>(), practiceGames)
        {
            rewardedAdsManager = ads,
            showFreeAvailable = true,
            adImage = adImage,
            adSpinner = spinner,
        });
        card.Add(playView);
        Widgets.Text(card, "Note", new Vector2(0f, -630f), new Vector2(840f, 46f), "Рачуна се као вежбање, не у низ победа", 30f, Tone.SubtleText);

        // Comes after the controls are built, as the constructor attaches its listeners to the
        // arrows and to each cell.
        var calendar = card.AddComponent(new ArchiveCalendar(month, previous, next, cells, ring, solved, play));
        return (panel, InfoPanels.Attach(panel, card, close, null, analytics), calendar);
    }

    /// <summary>
    /// Column 3, Thursday, stands at 0; columns 0 and 6 at -348 and 348.
    /// </summary>
    private static float CellX(int column) => (column - 3) * CellPitch;
}
