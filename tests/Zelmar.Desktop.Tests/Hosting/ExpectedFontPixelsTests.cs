using Xunit;
using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Tests.Hosting;

/// <summary>The faces are rasterised before the window opens for the size it will get; the first frame makes them again only for a size nobody could tell ahead.</summary>
public sealed class ExpectedFontPixelsTests
{
    // The tiles' letters are 96 canvas units high on the 1080x1920 canvas.
    public static TheoryData<int?, int?, int?, int, int?> Sizes() => new()
    {
        // Asked for on the command line: that size, over a remembered one.
        { 1080, 1920, 270, 1080, 96 },
        { 540, null, null, 1080, 48 },
        // Remembered from the last run.
        { null, null, 270, 0, 24 },
        // Fitted to the screen: 86 % of its height (at most 1600 pixels), in the canvas's shape.
        { null, null, null, 1080, 47 },
        { null, null, null, 2160, 80 },
        // Nothing to go by (a display that gave no size).
        { null, null, null, 0, null },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_faces_are_rasterised_for_the_size_asked_for_then_the_remembered_one_then_the_screens(int? width, int? height, int? rememberedWidth, int screenHeight, int? pixels)
    {
        var options = new DesktopOptions { DataDirectory = new DirectoryInfo(Path.GetTempPath()), SettingsUrl = DesktopOptions.DefaultSettingsUrl, Width = width, Height = height };
        var remembered = rememberedWidth is { } w ? new WindowPlacement(10, 10, w, w * 16 / 9) : null;

        Assert.Equal(pixels, GameWindow.ExpectedFontPixels(options, remembered, screenHeight));
    }
}
