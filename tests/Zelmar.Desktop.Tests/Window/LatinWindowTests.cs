using System.Diagnostics;
using System.Text.Json;
using Xunit;
using Zelmar.Desktop.Services;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>The game in Latin letters in the real window, typed on the letters of a Serbian Latin keyboard.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class LatinWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The day's word by the calendar table is ПУДЕР.
    private const string Today = "2022-01-20T12:00:00";

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-latin-{Guid.NewGuid():N}");

    public LatinWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void Latin_letters_typed_with_lj_and_dž_joined_fill_rows_the_game_keeps_in_Cyrillic()
    {
        Display.Require();
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, FilePreferenceStore.FileName), """{ "optionLatin": 1 }""");
        var layout = ScreenLayout.AfterFirstStart('Л', DateTime.Parse(Today, System.Globalization.CultureInfo.InvariantCulture));
        using var session = WindowSession.Start(work, data, Width, Height, exitAfterSeconds: 60, "--now", Today);
        session.WaitForBoard(session.Box(layout.Tile(0, 0)), layout.CloseClicks);

        // The display's keymap is the US one, whose [ ' \ ; ] stand where a Serbian Latin keyboard
        // has š ć ž č đ. (Pressing š and the rest by their own X names makes xdotool lend one
        // spare key to each in turn, and the window library loses some of those presses.)
        session.Press("l", "j", "u", "b", "a", "v", "Return");
        WaitForRows(session, ["ЉУБАВ"]);
        session.Press("bracketleft", "e", "apostrophe", "e", "r", "Return");
        WaitForRows(session, ["ЉУБАВ", "ШЕЋЕР"]);
        session.Press("d", "backslash", "a", "k", "a", "m", "Return");
        WaitForRows(session, ["ЉУБАВ", "ШЕЋЕР", "ЏАКАМ"]);
        session.Press("semicolon", "a", "bracketright", "a", "v", "Return");
        WaitForRows(session, ["ЉУБАВ", "ШЕЋЕР", "ЏАКАМ", "ЧАЂАВ"]);

        // The pictures are kept for a look by eye: every text on them should be in Latin letters.
        WindowSession.Keep(session.Screenshot("latin-board"));
        session.Click(session.Transform.ToWindow(layout.StatsButton.Center));
        WindowSession.Keep(session.Screenshot("latin-statistics"));
    }

    [WindowFact]
    public void A_row_typed_in_one_go_with_its_Enter_right_after_the_last_rows_Enter_is_checked_as_typed()
    {
        Display.Require();
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, FilePreferenceStore.FileName), """{ "optionLatin": 1 }""");
        var layout = ScreenLayout.AfterFirstStart('Л', DateTime.Parse(Today, System.Globalization.CultureInfo.InvariantCulture));
        using var session = WindowSession.Start(work, data, Width, Height, exitAfterSeconds: 60, "--now", Today);
        session.WaitForBoard(session.Box(layout.Tile(0, 0)), layout.CloseClicks);

        // The letters come as characters, Enter as a key: within a frame they must keep their
        // order, and the Enter typed during the first row's reveal waits with its letters.
        session.Press("s", "l", "a", "m", "a");
        var won = session.Game.Traced("state Won");
        session.PressAtOnce("Return", "p", "u", "d", "e", "r", "Return");
        session.WaitForTraced("state Won", won, "the second row, ПУДЕР, checked and won");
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

    private static IEnumerable<string> SavedRows(string data)
    {
        using var progress = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, FilePreferenceStore.FileName)));
        using var saved = JsonDocument.Parse(progress.RootElement.GetProperty("savedGame").GetString()!);
        return [.. saved.RootElement.GetProperty("rows").EnumerateArray().Select(static r => r.GetProperty("word").GetString()!)];
    }

    private void WaitForRows(WindowSession session, string[] rows)
    {
        var data = Path.Combine(work, "data");
        var clock = Stopwatch.StartNew();
        IEnumerable<string> seen = [];
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            try
            {
                seen = SavedRows(data);
                if (seen.SequenceEqual(rows))
                {
                    // The row is stored as its reveal begins; the next row opens when the reveal is over.
                    session.WaitUntilStill();
                    return;
                }
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // Between the game's writes, or before the first row; look again.
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"The saved game holds [{string.Join(", ", seen)}], not [{string.Join(", ", rows)}].{Environment.NewLine}{session.Evidence(session.Screenshot("rows"))}");
    }
}
