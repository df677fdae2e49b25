using System.Globalization;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>
/// The month view of the archive: a week a row from Monday, each day a button, solved days in
/// the colour of a won try, days that cannot be played faded, the picked day ringed. The arrows
/// go to the nearest month before or after with a day to play, over months without one.
/// </summary>
public sealed class ArchiveCalendar : Component
{
    /// <summary>Six weeks of seven days: room for any month.</summary>
    public const int Cells = 42;

    private static readonly string[] MonthNames =
        ["Јануар", "Фебруар", "Март", "Април", "Мај", "Јун", "Јул", "Август", "Септембар", "Октобар", "Новембар", "Децембар"];

    private readonly Label month;
    private readonly Button previous;
    private readonly Button next;
    private readonly Button[] cells;
    private readonly View ring;
    private readonly Label solvedCount;
    private readonly AdButton play;
    private Func<DateOnly, ArchiveDay> dayOf = static _ => ArchiveDay.Closed;
    private Func<DateOnly> lastDay = static () => DateOnly.MinValue;
    private DateOnly firstDay;

    internal ArchiveCalendar(Label month, Button previous, Button next, Button[] cells, View ring, Label solvedCount, AdButton play)
    {
        this.month = month;
        this.previous = previous;
        this.next = next;
        this.cells = cells;
        this.ring = ring;
        this.solvedCount = solvedCount;
        this.play = play;
        previous.AddListener(() => Step(-1));
        next.AddListener(() => Step(1));
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = i;
            cells[i].AddListener(() => Select(DayOfCell(cell)));
        }
    }

    /// <summary>The first day of the month shown.</summary>
    public DateOnly Month { get; private set; }

    /// <summary>The day picked to play; none while the archive has no day to play.</summary>
    public DateOnly? Selected { get; private set; }

    /// <summary>The button that spends a practice game on the picked day.</summary>
    public AdButton PlayButton => play;

    /// <summary>Ties the calendar to the game: what each day offers, the last day of the archive and its first.</summary>
    public void Bind(Func<DateOnly, ArchiveDay> offered, Func<DateOnly> last, DateOnly first)
    {
        dayOf = offered;
        lastDay = last;
        firstDay = first;
    }

    /// <summary>Opens at the latest day that can be played, picked.</summary>
    public void Open()
    {
        Selected = null;
        for (var day = lastDay(); day >= firstDay; day = day.AddDays(-1))
        {
            if (dayOf(day) != ArchiveDay.Closed)
            {
                Selected = day;
                break;
            }
        }

        ShowMonth(Selected ?? firstDay);
    }

    /// <summary>Picks a day that can be played; any other is left alone.</summary>
    public void Select(DateOnly day)
    {
        if (dayOf(day) == ArchiveDay.Closed)
        {
            return;
        }

        Selected = day;
        ShowMonth(day);
    }

    /// <summary>Shows the month of the day, with what each of its days offers now.</summary>
    public void ShowMonth(DateOnly day)
    {
        Month = new DateOnly(day.Year, day.Month, 1);
        month.Text = MonthNames[Month.Month - 1] + " " + Month.Year.ToString(CultureInfo.InvariantCulture);
        var (open, solved) = (0, 0);
        ring.SetActive(false);
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            var date = DayOfCell(i);
            cell.View.SetActive(date.Month == Month.Month);
            if (date.Month != Month.Month)
            {
                continue;
            }

            var offered = dayOf(date);
            cell.Interactable = offered != ArchiveDay.Closed;
            cell.View.GetComponent<Image>()!.Tone = offered switch
            {
                ArchiveDay.Solved => Tone.WonBar,
                ArchiveDay.Open => Tone.Key,
                _ => Tone.Panel,
            };
            var number = cell.View.GetComponentInChildren<Label>()!;
            number.Text = date.Day.ToString(CultureInfo.InvariantCulture);
            number.Tone = offered switch
            {
                ArchiveDay.Solved => Tone.OnColour,
                ArchiveDay.Open => Tone.Text,
                _ => Tone.SubtleText,
            };
            open += offered == ArchiveDay.Closed ? 0 : 1;
            solved += offered == ArchiveDay.Solved ? 1 : 0;
            if (date == Selected)
            {
                ring.AnchorPosition = cell.View.AnchorPosition;
                ring.SetActive(true);
            }
        }

        solvedCount.Text = "Решено у месецу: " + Decimal(solved) + " од " + Decimal(open);
        previous.Interactable = Nearest(-1) is not null;
        next.Interactable = Nearest(1) is not null;
        play.View.SetActive(Selected is not null);
        play.textAvailable = Selected is { } picked ? "Играј " + Records.GameRecords.DateKey(picked) : string.Empty;
        play.UpdateButton();
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private DateOnly DayOfCell(int cell)
    {
        var mondayFirst = ((int)Month.DayOfWeek + 6) % 7;
        return Month.AddDays(cell - mondayFirst);
    }

    private void Step(int direction)
    {
        if (Nearest(direction) is { } month)
        {
            ShowMonth(month);
        }
    }

    /// <summary>The nearest month in the direction that has a day to play, within the archive.</summary>
    private DateOnly? Nearest(int direction)
    {
        var last = lastDay();
        var firstMonth = new DateOnly(firstDay.Year, firstDay.Month, 1);
        var lastMonth = new DateOnly(last.Year, last.Month, 1);
        for (var candidate = Month.AddMonths(direction); candidate >= firstMonth && candidate <= lastMonth; candidate = candidate.AddMonths(direction))
        {
            for (var day = candidate; day.Month == candidate.Month; day = day.AddDays(1))
            {
                if (dayOf(day) != ArchiveDay.Closed)
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
