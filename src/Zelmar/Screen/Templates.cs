/*
 * Wraps factory lambdas in ViewTemplates, each run of which builds a new view with its own
 * components, so no two tiles or keys share an Image, Label or effect. The parts are made in order
 * of need: image and label first, then the effects that act on them, then the Cell that is handed
 * them all. Keys follow a similar path and get their KeyboardButton last.
 */
using System.Numerics;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Presentation;

namespace Zelmar.Screen;

/// <summary>The prepared views from which the board and the keyboard are made.</summary>
internal static class Templates
{
    public static readonly Vector2 TileSize = new(200f, 200f);
    public static readonly Vector2 KeySize = new(80f, 136f);
    /// <summary>
    /// Same height as a letter key, 136, so both kinds fit one row; only the width differs, 166
    /// against 80.
    /// </summary>
    public static readonly Vector2 ActionKeySize = new(166f, 136f);

    /// <summary>
    /// The lambda captures the sound player, so every tile from one template plays through it; only
    /// the typing and reveal effects receive it.
    /// </summary>
    public static ViewTemplate Tile(ISoundPlayer sounds) => new(() =>
    {
        var tile = new View("letter") { Size = TileSize };
        var image = tile.AddComponent(new Image { Sprite = Sprites.TileUp, Color = Constants.neutral });
        var text = new View("Text") { Size = TileSize };
        var label = text.AddComponent(new Label
        {
            FontSize = 124f,
            Bold = true,
            Color = Constants.default_text_color,
        });
        tile.Add(text);
        var type = tile.AddComponent(Effects.TypePop(sounds));
        // Needs this tile's own image and label, so it must come after both are made.
        var reveal = tile.AddComponent(Effects.Reveal(image, label, sounds));
        var shake = tile.AddComponent(Effects.Shake());
        var win = tile.AddComponent(Effects.Jump());
        // The Cell gets the very effects and image attached above. Its image_up matches the sprite
        // the image starts with; change the two together.
        tile.AddComponent(new Cell
        {
            image_up = Sprites.TileUp,
            image_down = Sprites.TileDown,
            image_down_wrong = Sprites.TileDownWrong,
            typeFeedbacks = type,
            revielFeedbacks = reveal,
            shakeFeedbacks = shake,
            winFeedbacks = win,
            image = image,
        });
        return tile;
    });

    public static ViewTemplate Points() => new(() =>
    {
        // As tall as a tile, 200, but narrower, 160.
        var points = new View("point") { Size = new Vector2(160f, TileSize.Y) };
        var label = points.AddComponent(new Label { FontSize = 64f, Bold = true, Color = Constants.green });
        points.AddComponent(new PointsText { textComponent = label });
        return points;
    });

    public static ViewTemplate LetterKey() => new(() => Key(KeySize, Constants.bg_color, 58f));

    public static ViewTemplate EnterKey() => new(() => Key(ActionKeySize, Palette.ActionKey, 40f));

    /// <summary>
    /// Built apart from Key because it holds an icon view where the others hold a Label; a change
    /// to the parts they share must be made in both.
    /// </summary>
    public static ViewTemplate BackspaceKey() => new(() =>
    {
        var key = new View("key") { Size = ActionKeySize };
        key.AddComponent(new Image { Sprite = Sprites.Key, Color = Palette.ActionKey });
        key.AddComponent(new Button());
        key.AddComponent(Effects.KeyHint());
        var icon = new View("Icon") { Size = new Vector2(76f, 52f) };
        icon.AddComponent(new Image { Sprite = Sprites.BackspaceIcon, Color = Constants.default_text_color });
        key.Add(icon);
        key.AddComponent(new KeyboardButton());
        return key;
    });

    private static View Key(Vector2 size, Color face, float fontSize)
    {
        var key = new View("key") { Size = size };
        key.AddComponent(new Image { Sprite = Sprites.Key, Color = face });
        key.AddComponent(new Button());
        key.AddComponent(Effects.KeyHint());
        var text = new View("Text") { Size = size };
        // No caption is set here: the Label starts without one from this method.
        text.AddComponent(new Label { FontSize = fontSize, Bold = true, Color = Constants.default_text_color });
        key.Add(text);
        key.AddComponent(new KeyboardButton());
        return key;
    }
}
