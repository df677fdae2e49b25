using System.Numerics;
using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.Screen;

/// <summary>
/// The result on the end-of-game panel, read from the records once the game is counted: the
/// tries and the figures of the kind of game with its wins by try, this game's bar marked; or a
/// letter game's points, figures and every word the set allowed that was not made.
/// </summary>
public sealed class EndGameResults : Component
{
    /// <summary>As many missed words as the card shows; past them the last chip counts the rest.</summary>
    public const int MaxWordChips = 24;

    /// <summary>The card's height, the same for every game, so that its headline and its buttons stand at one place.</summary>
    public const float CardHeight = 1400f;

    /// <summary>The distance between two bars of the wins by try.</summary>
    public const float BarPitch = 64f;

    private const int ChipColumns = 4;
    private const float ChipPitch = 76f;

    internal static readonly string[] DailyCaptions = ["Одиграно", "Победа %", "Тренутни\nниз победа", "Најдужи\nниз победа"];
    internal static readonly string[] PracticeCaptions = ["Одиграно", "Победа %", "Погођено", "Непогођено"];
    internal static readonly string[] LetterCaptions = ["Одиграно", "Највише\nпоена", "Просечно\nпоена"];

    private readonly Parts parts;

    internal EndGameResults(Parts parts)
    {
        this.parts = parts;
    }

    /// <summary>The practice figures of the record: games, the share won, wins and losses.</summary>
    public static string[] PracticeFigures(UserStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var played = stats.wonPractice + stats.lostPractice;
        return [FigureRow.Whole(played), FigureRow.Percent(stats.wonPractice, played), FigureRow.Whole(stats.wonPractice), FigureRow.Whole(stats.lostPractice)];
    }

    /// <summary>The missed words shown, in order; the last may be the count of the rest.</summary>
    public IEnumerable<string> WordsShown => parts.Chips.Where(static chip => chip.ActiveSelf).Select(static chip => Word(chip).Text);

    /// <summary>A daily game: its tries when won, the daily figures and the wins by try with this game's bar marked.</summary>
    public void ShowDaily(bool won, int tries, UserStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var played = stats.won + stats.lost;
        parts.Figures.Show(FigureRow.Whole(played), FigureRow.Percent(stats.won, played), FigureRow.Whole(stats.currentStreak), FigureRow.Whole(stats.maxStreak));
        ShowClassic(won, tries, DailyCaptions, stats.distribution);
    }

    /// <summary>A practice game (an archive day among them): its tries when won, the practice figures and wins by try.</summary>
    public void ShowPractice(bool won, int tries, UserStats stats, GameRecords records)
    {
        ArgumentNullException.ThrowIfNull(records);
        parts.Figures.Show(PracticeFigures(stats));
        ShowClassic(won, tries, PracticeCaptions, records.practiceDistribution);
    }

    /// <summary>A letter game: its points are on the answer line; the letter-game figures and the words missed.</summary>
    public void ShowLetterGame(UserStats stats, GameRecords records, IReadOnlyList<string> missed)
    {
        ArgumentNullException.ThrowIfNull(stats);
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(missed);
        parts.Result.Text = string.Empty;
        parts.LetterFigures.Show(
            FigureRow.Whole(stats.wonCreateWordsWithLetters + stats.lostCreateWordsWithLetters),
            FigureRow.Whole(records.letterPointsBest),
            FigureRow.Average(records.LetterPointsAverage));
        parts.ListHeading.Text = missed.Count > 0 ? "Могло је и:" : "Пронађене су све речи!";
        var shown = missed.Count > MaxWordChips ? MaxWordChips - 1 : missed.Count;
        for (var i = 0; i < parts.Chips.Length; i++)
        {
            var chip = parts.Chips[i];
            chip.SetActive(i < shown || (i == shown && missed.Count > MaxWordChips));
            Word(chip).Text = i < shown ? missed[i] : "+" + FigureRow.Whole(missed.Count - shown);
        }

        var rows = (Math.Min(missed.Count, MaxWordChips) + ChipColumns - 1) / ChipColumns;
        Lay(letterGame: true, rows);
    }

    private static Label Word(View chip) => chip.GetComponentInChildren<Label>()!;

    private void ShowClassic(bool won, int tries, string[] captions, IReadOnlyList<int>? distribution)
    {
        parts.Result.Text = won ? "Погођено из " + FigureRow.Whole(tries) + ". покушаја" : string.Empty;
        parts.Figures.ShowCaptions(captions);
        parts.Bars.Show(distribution, won ? tries - 1 : -1);
        Lay(letterGame: false, 0);
    }

    /// <summary>
    /// Shows the parts of the kind of game: the badge, the headline and the answer line from the
    /// top of the card down, the buttons from its bottom up, and the result of the kind of game
    /// in the middle between them.
    /// </summary>
    private void Lay(bool letterGame, int chipRows)
    {
        foreach (var view in (ReadOnlySpan<View>)[parts.Figures.View, parts.DistributionTitle.View, parts.Bars.View])
        {
            view.SetActive(!letterGame);
        }

        foreach (var view in (ReadOnlySpan<View>)[parts.LetterFigures.View, parts.ListHeading.View, parts.ChipGrid])
        {
            view.SetActive(letterGame);
        }

        parts.ChipGrid.Size = parts.ChipGrid.Size with { Y = Math.Max(1, chipRows) * ChipPitch };
        var y = (CardHeight / 2f) - 40f;
        foreach (var (view, height, gap) in (ReadOnlySpan<(View, float, float)>)[(parts.Badge, 150f, 10f), (parts.Title, 100f, 0f), (parts.Line, 64f, 30f)])
        {
            Place(view, ref y, height, gap);
        }

        var middleTop = y;
        var bottom = (-CardHeight / 2f) + 50f;
        Place(parts.Continue, ref bottom, -124f, 26f);
        if (parts.Share.ActiveSelf)
        {
            Place(parts.Share, ref bottom, -124f, 40f);
        }
        else
        {
            bottom += 14f;
        }

        (View View, float Height, float GapAfter)[] middle = letterGame
            ? [(parts.LetterFigures.View, 190f, 24f), (parts.ListHeading.View, 50f, 16f), (parts.ChipGrid, parts.ChipGrid.Size.Y, 0f)]
            : [(parts.Figures.View, 190f, 16f), (parts.DistributionTitle.View, 50f, 12f), (parts.Bars.View, TryBars.Height(BarPitch), 0f)];
        var free = middleTop - bottom - middle.Sum(static m => m.Height + m.GapAfter);
        y = middleTop - Math.Max(0f, free / 2f);
        foreach (var (view, height, gap) in middle)
        {
            Place(view, ref y, height, gap);
        }

        // The result line holds the tries of a win; the answer line, at the same place, the answer or the points.
        parts.Result.View.AnchorPosition = parts.Line.AnchorPosition;
        for (var i = 0; i < parts.Chips.Length; i++)
        {
            var (row, col) = (i / ChipColumns, i % ChipColumns);
            parts.Chips[i].AnchorPosition = new Vector2(-312f + (208f * col), (parts.ChipGrid.Size.Y / 2f) - (ChipPitch * (row + 0.5f)));
        }
    }

    /// <summary>Puts a view below <paramref name="edge"/> (above it for a negative height) and moves the edge past it and the gap.</summary>
    private static void Place(View view, ref float edge, float height, float gap)
    {
        view.AnchorPosition = new Vector2(view.AnchorPosition.X, edge - (height / 2f));
        edge -= height + (Math.Sign(height) * gap);
    }

    /// <summary>The views of the card the results lay out.</summary>
    internal sealed record Parts(
        View Badge,
        View Title,
        View Line,
        Label Result,
        FigureRow Figures,
        Label DistributionTitle,
        TryBars Bars,
        FigureRow LetterFigures,
        Label ListHeading,
        View ChipGrid,
        View[] Chips,
        View Share,
        View Continue);
}
