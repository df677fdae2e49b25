namespace Zelmar.Tools.WordLists;

/// <summary>Writes settings.json with an answer for every day of 2026 to 2030, dealt from answers.txt.</summary>
internal static class CalendarCommand
{
    /// <summary>"ZELMAR" in ASCII; changing it reshuffles every published day.</summary>
    private const ulong Seed = 0x5A454C4D4152UL;

    private static readonly DateOnly First = new(2026, 1, 1);

    private static readonly DateOnly Last = new(2030, 12, 31);

    public static void Run(RepositoryPaths paths)
    {
        var answers = ListFile.ReadLines(paths.Answers);
        var calendar = AnswerCalendar.Deal(answers, Seed, First, Last);
        ListFile.WriteText(paths.Settings, SettingsWriter.Write(calendar));
        Console.WriteLine($"Wrote {calendar.Count} days from {answers.Count} answers to {paths.Settings}.");
    }
}
