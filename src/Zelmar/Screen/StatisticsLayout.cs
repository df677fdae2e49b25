using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.Screen;

/// <summary>The tabs of the statistics panel: which is open, and the figures and bars of each from the records.</summary>
public sealed class StatisticsLayout : Component
{
    /// <summary>The tabs in order: the daily word, practice games, the letter game.</summary>
    public static readonly string[] TabNames = ["Daily", "Practice", "Letter"];

    internal static readonly string[] TabTitles = ["Дневна реч", "Вежбање", "Слагање речи"];

    private readonly Button[] tabs;
    private readonly View[] sections;
    private readonly FigureRow dailyFigures;
    private readonly TryBars dailyBars;
    private readonly FigureRow practiceFigures;
    private readonly TryBars practiceBars;
    private readonly FigureRow[] letterFigures;

    internal StatisticsLayout(Button[] tabs, View[] sections, FigureRow dailyFigures, TryBars dailyBars, FigureRow practiceFigures, TryBars practiceBars, FigureRow[] letterFigures)
    {
        this.tabs = tabs;
        this.sections = sections;
        this.dailyFigures = dailyFigures;
        this.dailyBars = dailyBars;
        this.practiceFigures = practiceFigures;
        this.practiceBars = practiceBars;
        this.letterFigures = letterFigures;
        for (var i = 0; i < tabs.Length; i++)
        {
            var tab = i;
            tabs[i].AddListener(() => Open(tab));
        }

        Open(0);
    }

    /// <summary>The tab shown, 0 for the daily word.</summary>
    public int OpenTab { get; private set; }

    /// <summary>Fills every tab from the records.</summary>
    public void Show(UserStats stats, GameRecords records)
    {
        ArgumentNullException.ThrowIfNull(stats);
        ArgumentNullException.ThrowIfNull(records);
        dailyFigures.Show(
            FigureRow.Whole(stats.won + stats.lost),
            FigureRow.Whole(stats.won),
            FigureRow.Whole(stats.lost),
            FigureRow.Whole(stats.currentStreak),
            FigureRow.Whole(stats.maxStreak));
        dailyBars.Show(stats.distribution);
        practiceFigures.Show(EndGameResults.PracticeFigures(stats));
        practiceBars.Show(records.practiceDistribution);
        letterFigures[0].Show(
            FigureRow.Whole(stats.wonCreateWordsWithLetters + stats.lostCreateWordsWithLetters),
            FigureRow.Whole(stats.wonCreateWordsWithLetters));
        letterFigures[1].Show(FigureRow.Whole(records.letterPointsBest), FigureRow.Average(records.LetterPointsAverage));
    }

    /// <summary>Shows one tab; its button is marked as the one open.</summary>
    public void Open(int tab)
    {
        OpenTab = tab;
        for (var i = 0; i < tabs.Length; i++)
        {
            var open = i == tab;
            sections[i].SetActive(open);
            tabs[i].View.GetComponent<Image>()!.Tone = open ? Tone.WonBar : Tone.SoftButton;
            tabs[i].View.GetComponentInChildren<Label>()!.Tone = open ? Tone.OnColour : Tone.Text;
        }
    }
}
