using Xunit;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Desktop.Tests.Rendering;

/// <summary>The toast of a save that failed, measured in the game's own bold font: it fits its box in either script.</summary>
public sealed class SaveToastFitTests
{
    // The window draws lines 1.2 font sizes apart.
    private const float LineSpacing = 1.2f;

    [Theory]
    [InlineData(SaveFailure.NoRoom, false)]
    [InlineData(SaveFailure.NoRoom, true)]
    [InlineData(SaveFailure.NotWritable, false)]
    [InlineData(SaveFailure.NotWritable, true)]
    public void The_toast_of_a_failed_save_fits_its_box(SaveFailure failure, bool latin)
    {
        using var game = new GameHarness();
        game.GameManager.Options.Latin = latin;

        game.Screen.ProgressNotSaved(failure);

        var label = game.Find("WrongGuessWordPopup/Text").GetComponent<Label>()!;
        var text = label.DisplayText;
        var width = FontMeasure.WidestLine(label.Bold ? "NotoSans-Bold.ttf" : "NotoSans-Regular.ttf", text, label.FontSize);
        var lines = text.Split('\n').Length;
        var height = ((lines - 1) * label.FontSize * LineSpacing) + label.FontSize;
        var box = label.View.Size;
        Assert.True(width <= box.X && height <= box.Y, $"\"{text}\" takes {width:0} x {height:0} of its {box.X:0} x {box.Y:0} box.");
    }
}
