using System.Numerics;
using Zelmar.Platform;
using Zelmar.Platform.Effects;

namespace Zelmar.Screen;

/// <summary>Small builders for the recurring pieces of the screen layout.</summary>
internal static class Widgets
{
    /// <summary>A picture painted in a role of the palette, so that it follows the theme.</summary>
    public static View Box(string name, Vector2 position, Vector2 size, Sprite sprite, Tone tone, bool blocksInput = false)
    {
        var view = new View(name) { AnchorPosition = position, Size = size };
        view.AddComponent(new Image { Sprite = sprite, Tone = tone, BlocksInput = blocksInput });
        return view;
    }

    /// <summary>A picture in a fixed colour, the same in every theme.</summary>
    public static View Box(string name, Vector2 position, Vector2 size, Sprite sprite, Color color, bool blocksInput = false)
    {
        var view = new View(name) { AnchorPosition = position, Size = size };
        view.AddComponent(new Image { Sprite = sprite, Color = color, BlocksInput = blocksInput });
        return view;
    }

    public static Label Text(View parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Tone tone, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var view = new View(name) { AnchorPosition = position, Size = size };
        var label = view.AddComponent(new Label { Text = text, FontSize = fontSize, Tone = tone, Bold = bold, Align = align });
        parent.Add(view);
        return label;
    }

    /// <summary>A rounded button with a caption; a button that cannot be pressed is drawn faded.</summary>
    public static Button TextButton(View parent, string name, Vector2 position, Vector2 size, string caption, Tone face, Tone textColor, float fontSize = 48f, bool fadeWhenNotInteractable = true)
    {
        var view = Box(name, position, size, Sprites.Button, face);
        var button = view.AddComponent(new Button { FadeWhenNotInteractable = fadeWhenNotInteractable });
        view.AddComponent(new FeedbackPlayer().Add(new ScalePunchStep { Amount = -0.05f, Duration = 0.14 }));
        button.AddListener(() => view.GetComponent<FeedbackPlayer>()!.Play());
        Text(view, "Caption", Vector2.Zero, size, caption, fontSize, textColor, bold: true);
        parent.Add(view);
        return button;
    }

    /// <summary>A round button with a glyph or an icon in it.</summary>
    public static Button RoundButton(View parent, string name, Vector2 position, float diameter, Tone face, Sprite? icon, string glyph, Tone glyphColor)
    {
        var view = Box(name, position, new Vector2(diameter, diameter), Sprites.Disc, face);
        var button = view.AddComponent(new Button());
        if (icon is not null)
        {
            view.Add(Box("Icon", Vector2.Zero, new Vector2(diameter * 0.5f, diameter * 0.5f), icon, glyphColor));
        }
        else
        {
            Text(view, "Glyph", Vector2.Zero, new Vector2(diameter, diameter), glyph, diameter * 0.58f, glyphColor, bold: true);
        }

        parent.Add(view);
        return button;
    }

    /// <summary>
    /// A panel over everything: a dimmed backdrop that catches clicks, a card with a title, and a
    /// close button in its corner. Returns the panel (whose name the close event reports) and the card.
    /// </summary>
    public static (View Panel, View Card, Button Close) Modal(string name, Vector2 cardSize, string title, float cardY = 0f)
    {
        var panel = Box(name, Vector2.Zero, ScreenBuilder.CanvasSize, Sprites.Fill, Tone.Dim, blocksInput: true);
        panel.GetComponent<Image>()!.FillsWindow = true;
        var card = Box("Card", new Vector2(0f, cardY), cardSize, Sprites.Card, Tone.Panel, blocksInput: true);
        panel.Add(card);
        if (title.Length > 0)
        {
            Text(card, "Title", new Vector2(0f, (cardSize.Y / 2f) - 90f), new Vector2(cardSize.X - 200f, 90f), title, 58f, Tone.Text, bold: true);
        }

        var close = RoundButton(card, "CloseButton", new Vector2((cardSize.X / 2f) - 70f, (cardSize.Y / 2f) - 70f), 84f, Tone.SoftButton, Sprites.CrossIcon, string.Empty, Tone.Text);
        panel.SetActive(false);
        return (panel, card, close);
    }

    public static FeedbackPlayer OpenEffect(View card) => new FeedbackPlayer()
        .Add(new PopInStep { Duration = 0.28, Target = card });
}
