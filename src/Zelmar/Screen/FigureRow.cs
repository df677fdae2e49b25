using System.Globalization;
using System.Numerics;
using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>Figures of a record side by side, each a large number over its caption.</summary>
public sealed class FigureRow : Component
{
    private readonly Label[] figures;
    private readonly Label[] captions;

    private FigureRow(Label[] figures, Label[] captions)
    {
        this.figures = figures;
        this.captions = captions;
    }

    /// <summary>The figures' labels, left to right.</summary>
    public IReadOnlyList<Label> Figures => figures;

    /// <summary>
    /// A row of figures centred on the view, spread evenly over <paramref name="width"/>; the
    /// figures and captions are named <paramref name="prefix"/>Figure0, <paramref name="prefix"/>Caption0 and on.
    /// </summary>
    internal static FigureRow Build(View parent, string name, string prefix, Vector2 position, float width, string[] captions, float figureSize = 78f)
    {
        var row = new View(name) { AnchorPosition = position, Size = new Vector2(width, 190f) };
        var labels = new Label[captions.Length];
        var captionLabels = new Label[captions.Length];
        var pitch = width / captions.Length;
        for (var i = 0; i < captions.Length; i++)
        {
            var x = (-width / 2f) + (pitch * (i + 0.5f));
            labels[i] = Widgets.Text(row, $"{prefix}Figure{i}", new Vector2(x, 49f), new Vector2(pitch - 16f, 100f), "0", figureSize, Tone.Text, bold: true);

            // The captions are the panel's smallest text, and still wanted readable at the default window size.
            captionLabels[i] = Widgets.Text(row, $"{prefix}Caption{i}", new Vector2(x, -49f), new Vector2(pitch, 84f), captions[i], 32f, Tone.SubtleText);
        }

        parent.Add(row);
        return row.AddComponent(new FigureRow(labels, captionLabels));
    }

    public void Show(params ReadOnlySpan<string> values)
    {
        for (var i = 0; i < figures.Length; i++)
        {
            figures[i].Text = i < values.Length ? values[i] : string.Empty;
        }
    }

    /// <summary>Names the figures anew, for a row that shows the figures of another kind of game.</summary>
    public void ShowCaptions(params ReadOnlySpan<string> texts)
    {
        for (var i = 0; i < captions.Length; i++)
        {
            captions[i].Text = i < texts.Length ? texts[i] : string.Empty;
        }
    }

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A share of games won as a whole percentage, 0 before the first game.</summary>
    public static string Percent(int won, int played)
        => Whole(played <= 0 ? 0 : (int)Math.Round(100.0 * won / played, MidpointRounding.AwayFromZero));

    /// <summary>An average with one decimal at most, written with a decimal comma as Serbian writes it.</summary>
    public static string Average(double value)
        => Math.Round(value, 1, MidpointRounding.AwayFromZero).ToString("0.#", CultureInfo.InvariantCulture).Replace('.', ',');
}
