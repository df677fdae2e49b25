/*
 * Checks how the window's place, its position and size, is saved to a file, loaded again and
 * judged against the screens present. IsOnAScreen is tried with plain numbers and two fixed screen
 * layouts, so no window is opened. Save and Load work on a temporary folder, and a recording
 * logger shows whether a warning was given.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.Desktop.Hosting;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    // A laptop's screen with a larger one to its right, as the desktop lays them out.
    private static readonly (Vector2, int, int)[] TwoScreens = [(Vector2.Zero, 1366, 768), (new Vector2(1366, 0), 2560, 1440)];
    /// <summary>
    /// The same laptop with the larger screen unplugged: a place kept on that screen must no longer
    /// count.
    /// </summary>
    private static readonly (Vector2, int, int)[] LaptopOnly = [(Vector2.Zero, 1366, 768)];

    private readonly TempFolder folder = new("window-placement");

    /// <summary>
    /// At x = -250 a window 400 wide still shows 150 pixels and counts; at -330 it shows 70 and
    /// does not. At y = 740 only 28 of the laptop's 768 rows are left for it. A window 1300 high at
    /// 0, 0 fails even with both screens, since it lies on the laptop, which is too low for it.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 400, 700, true, true)]
    [InlineData(2000, 200, 800, 1300, true, false)]
    [InlineData(1200, 100, 400, 700, true, true)]
    [InlineData(1340, 100, 400, 700, true, false)]
    [InlineData(-250, 100, 400, 700, true, true)]
    [InlineData(-330, 100, 400, 700, false, false)]
    [InlineData(100, 740, 400, 700, false, false)]
    [InlineData(1400, 0, 700, 1300, true, false)]
    [InlineData(0, 0, 700, 1300, false, false)]
    public void A_kept_place_counts_only_where_the_window_fits_a_screen_and_enough_of_it_lies_there(int x, int y, int width, int height, bool withBoth, bool laptopOnly)
    {
        var place = new WindowPlacement(x, y, width, height);

        Assert.Equal(withBoth, WindowPlacement.IsOnAScreen(place, TwoScreens));
        Assert.Equal(laptopOnly, WindowPlacement.IsOnAScreen(place, LaptopOnly));
    }

    [Fact]
    public void A_saved_place_loads_as_it_was_and_no_file_is_no_place_and_no_warning()
    {
        var logger = new RecordingLogger<WindowPlacementTests>();
        Assert.Null(WindowPlacement.Load(folder.Info, logger));

        new WindowPlacement(-20, 35, 540, 960).Save(folder.Info, logger);

        Assert.Equal(new WindowPlacement(-20, 35, 540, 960), WindowPlacement.Load(folder.Info, logger));
        Assert.Empty(logger.Lines);
        // Saving must leave no temporary file behind.
        Assert.False(File.Exists(folder.File(WindowPlacement.FileName + ".tmp")));
    }

    /// <summary>
    /// Being readable JSON is not enough: a missing, zero, fractional or non-numeric size or
    /// position is refused, and so is a name given twice, be it at the top or in a nested object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1, 2, 3, 4]")]
    [InlineData("""{ "x": 1, "y": 2, "width": 3 }""")]
    [InlineData("""{ "x": "left", "y": 2, "width": 300, "height": 400 }""")]
    [InlineData("""{ "x": 1, "y": 2, "width": 0, "height": 400 }""")]
    [InlineData("""{ "x": 1, "y": 2, "width": 300.5, "height": 400 }""")]
    [InlineData("""{ "x": 1, "y": 2, "width": 300, "height": 400, "x": 5 }""")]
    [InlineData("""{ "x": 1, "y": 2, "width": 300, "height": 400, "more": { "a": 1, "a": 2 } }""")]
    [InlineData("null")]
    public void A_damaged_place_is_reported_and_the_window_opens_as_on_a_first_start(string text)
    {
        var logger = new RecordingLogger<WindowPlacementTests>();
        File.WriteAllText(folder.File(WindowPlacement.FileName), text);

        Assert.Null(WindowPlacement.Load(folder.Info, logger));
        // Exactly one warning is expected, and it has to name the file.
        Assert.Single(logger.At(LogLevel.Warning), line => line.Contains(WindowPlacement.FileName, StringComparison.Ordinal));
    }

    public void Dispose() => folder.Dispose();
}
