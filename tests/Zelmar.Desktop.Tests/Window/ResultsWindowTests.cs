/*
 * Plays two words in one game session with the clock set to a fixed day, and checks the dark
 * palette on each panel by the share of sampled pixels that have the expected colour. The steps
 * build on each other: the daily win leads to the game choice, that to the archive, and the
 * archive's game back to the archive, where the day must have changed colour. Expect gathers
 * colour mismatches in a list, which is asserted only at the end together with the screenshots.
 */
using Xunit;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// In the real window and the dark palette: the daily end panel with its result and its own
/// bar, then the archive's month view, a day of it played and marked solved.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class ResultsWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The table's second day, АКОРД; the archive then holds its first, ПУДЕР.
    private static readonly DateTime Today = new(2022, 1, 21, 12, 0, 0);

    // January 2022 begins on a Saturday: its 19th and 20th stand at these places of the month view.
    private const int Nineteenth = 23;
    /// <summary>
    /// Places count from zero with Monday first, so the 1st stands at 5 and the 20th at 5 + 19 =
    /// 24.
    /// </summary>
    private const int Twentieth = 24;

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-results-{Guid.NewGuid():N}");

    public ResultsWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void The_daily_end_panel_shows_its_result_and_the_archive_plays_an_earlier_day_and_marks_it_solved_in_the_dark()
    {
        Display.Require();
        var palette = Palette.Dark;
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        // The file must be there before the game starts: it turns the dark palette on and puts the
        // last puzzle one day before Today.
        File.WriteAllText(
            Path.Combine(data, "progress.json"),
            """{ "userId": "11111111-2222-4333-8444-555555555555", "puzzleDate": "20.1.2022", "dailyWordSolved": 1, "optionDarkTheme": 1 }""");
        using var layout = ScreenLayout.AfterFirstStart('А', Today);
        // The game gets the same date as the layout, here 2022-01-21T12:00:00, so that the
        // computed places belong to the day the game shows.
        using var session = WindowSession.Start(work, data, Width, Height, 90, "--now", Today.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        session.WaitForBoard(session.Box(layout.Tile(0, 0)), closeNext: null, Picture.Rgb(palette[Tone.TileBorder]));
        var problems = new List<string>();
        var kept = new List<string>();

        // The right word goes in as the first guess, which is why the first bar must be filled and
        // the second empty below.
        session.Press("a", "k", "o", "r", "d", "Return");
        var won = session.ScreenshotOnceShown("daily-end", image => Share(image, session.Box(layout.EndGamePart("ResultBar1")), palette[Tone.WonBar]) >= 0.5);
        kept.Add(won);
        Expect(problems, won, session.Box(layout.EndGameCard).Inner(0.96f, 0.3f), palette[Tone.Panel], 0.3, "the end panel's card");
        Expect(problems, won, session.Box(layout.EndGamePart("ResultBar1")), palette[Tone.WonBar], 0.5, "the bar of this game's first try");
        Expect(problems, won, session.Box(layout.EndGamePart("ResultBar2")), palette[Tone.StarOff], 0.5, "the empty bar of the second try");
        Expect(problems, won, session.Box(layout.EndGamePart("ShareButton")), palette[Tone.Right], 0.3, "the share button");
        // Text is light in the dark palette, so a bright pixel counts as ink here. In a box 200
        // wide, light pixels from x 40 to 119 of it spread over 80 / 200 = 0.4. Both limits are
        // needed: the count rules out a few stray pixels far apart, the width a single small blob.
        var line = Picture.Ink(XwdImage.Read(won), session.Box(layout.EndGamePart("Result")), pixel => Picture.Brightest(pixel) > 120);
        if (line.Pixels < 150 || line.WidthShare < 0.3)
        {
            problems.Add($"The result line holds {line.Pixels} light pixels over {line.WidthShare:P0} of its width, not the tries of the win.");
        }

        session.Press("Escape");
        // The click goes to a computed place, so the picture has to settle first.
        session.WaitUntilStill();
        session.Click(session.Transform.ToWindow(layout.ChoiceButton(string.Empty, "ArchiveButton").Center));
        var archive = session.ScreenshotOnceShown("archive", image => Share(image, session.Box(layout.ArchivePart("PlayButton")), palette[Tone.Right]) >= 0.5);
        kept.Add(archive);
        Expect(problems, archive, session.Box(layout.ArchiveCard).Inner(0.96f, 0.2f), palette[Tone.Panel], 0.3, "the archive's card");
        Expect(problems, archive, session.Box(layout.ArchiveCell(Twentieth)), palette[Tone.Key], 0.4, "20.1.2022, the one earlier day");
        Expect(problems, archive, session.Box(layout.ArchiveCell(Nineteenth)), palette[Tone.Panel], 0.6, "19.1.2022, before the archive");

        // Enter plays the day picked, the latest one.
        session.Press("Return");
        // The letters are meant for the archive day's board, so they wait until the picture stands
        // still.
        session.WaitUntilStill();
        session.Press("p", "u", "d", "e", "r", "Return");

        // An archive game ends on the practice panel, whose bars have places of their own in the
        // layout.
        var practiceBar = session.Box(layout.PracticeEndPart("ResultBar1"));
        var practice = session.ScreenshotOnceShown("archive-end", image => Share(image, practiceBar, palette[Tone.WonBar]) >= 0.5);
        kept.Add(practice);
        Expect(problems, practice, practiceBar, palette[Tone.WonBar], 0.5, "the practice bar of the first try");

        session.Press("Escape");
        session.WaitUntilStill();
        session.Click(session.Transform.ToWindow(layout.ChoiceButton(string.Empty, "ArchiveButton").Center));
        // The same cell had the key colour before this game, so the won colour now comes from
        // playing it.
        var solved = session.ScreenshotOnceShown("archive-solved", image => Share(image, session.Box(layout.ArchiveCell(Twentieth)), palette[Tone.WonBar]) >= 0.4);
        kept.Add(solved);
        Expect(problems, solved, session.Box(layout.ArchiveCell(Twentieth)), palette[Tone.WonBar], 0.4, "20.1.2022, solved");

        // Join runs Keep on each screenshot, whether the test passes or not.
        var shots = string.Join(", ", kept.Select(WindowSession.Keep));
        Assert.True(problems.Count == 0, $"{string.Join(Environment.NewLine, problems)}{Environment.NewLine}Screenshots: {shots}{Environment.NewLine}{session.Game.Output}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // A file the killed game still held; the temporary folder is cleaned by the system.
        }
    }

    private static void Expect(List<string> problems, string shot, WindowBox box, Color colour, double least, string what)
    {
        // A share equal to the limit passes; with a limit of 0.5, a share of 0.42 is added to the
        // list and the test goes on.
        var share = Share(XwdImage.Read(shot), box, colour);
        if (share < least)
        {
            problems.Add($"{what} is {Picture.Rgb(colour)} on only {share:P0}.");
        }
    }

    /// <summary>
    /// Picture.Share narrows the box once more and samples every second pixel, so the limits are
    /// shares of those points, not of the whole box.
    /// </summary>
    private static double Share(XwdImage image, WindowBox box, Color colour) => Picture.Share(image, box.Inner(0.8f, 0.6f), Picture.Rgb(colour));
}
