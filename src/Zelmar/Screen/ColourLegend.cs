using System.Numerics;
using Zelmar.Guessing;
using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>
/// What the tile colours mean, in the words of the rules, under the information panel's example.
/// Each frame it names and shows the colours as the active palette draws them: with contrast
/// colours on, the right place is orange and the wrong place blue.
/// </summary>
internal sealed class ColourLegend(Image[] swatches, Label[] lines) : Component
{
    private const float LineHeight = 52f;

    private static readonly (string Usual, string Contrast, string Meaning)[] Entries =
    [
        ("Зелено", "Наранџасто", "слово је на правом месту."),
        ("Жуто", "Плаво", "слово је у речи, на другом месту."),
        ("Сиво", "Сиво", "слова нема у речи."),
    ];

    private Func<bool> highContrast = static () => false;

    /// <summary>The lines as they read now, top first.</summary>
    public IEnumerable<string> Lines => lines.Select(static line => line.Text);

    public static ColourLegend Build(View card, Vector2 position)
    {
        var legend = new View("ColourLegend") { AnchorPosition = position, Size = new Vector2(760f, LineHeight * Entries.Length) };
        var swatches = new Image[Entries.Length];
        var lines = new Label[Entries.Length];
        for (var i = 0; i < Entries.Length; i++)
        {
            var y = LineHeight - (LineHeight * i);
            var swatch = Widgets.Box($"Swatch{i}", new Vector2(-250f, y), new Vector2(40f, 40f), Sprites.LogoTile, Colour(i));
            legend.Add(swatch);
            swatches[i] = swatch.GetComponent<Image>()!;
            lines[i] = Widgets.Text(legend, $"Line{i}", new Vector2(140f, y), new Vector2(700f, 48f), string.Empty, 32f, Palette.Ink, align: TextAlign.Left);
        }

        card.Add(legend);
        var component = legend.AddComponent(new ColourLegend(swatches, lines));
        component.Show();
        return component;
    }

    /// <summary>Ties the legend to the contrast option.</summary>
    public void Follow(Func<bool> contrast)
    {
        highContrast = contrast;
        Show();
    }

    protected internal override void OnUpdate(double elapsedSeconds) => Show();

    private static Color Colour(int i) => i switch
    {
        0 => Constants.green,
        1 => Constants.yellow,
        _ => Constants.gray,
    };

    private void Show()
    {
        var contrast = highContrast();
        for (var i = 0; i < Entries.Length; i++)
        {
            var (usual, other, meaning) = Entries[i];
            lines[i].Text = (contrast ? other : usual) + ": " + meaning;
            swatches[i].Color = Colour(i);
        }
    }
}
