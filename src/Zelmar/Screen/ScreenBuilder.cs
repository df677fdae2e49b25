using System.Numerics;
using Microsoft.Extensions.Logging;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.WordData;

namespace Zelmar.Screen;

/// <summary>
/// Builds the whole game screen, its views, templates and effects, and wires the references
/// between its components. The window and the tests both play the screen made here.
/// </summary>
public static class ScreenBuilder
{
    /// <summary>The reference canvas: portrait, in canvas units.</summary>
    public static readonly Vector2 CanvasSize = new(1080f, 1920f);

    private static readonly (string Letter, Color Color)[] LogoTiles =
    [
        ("З", Constants.green), ("Е", Constants.yellow), ("Л", Constants.gray),
        ("М", Constants.green), ("А", Constants.yellow), ("Р", Constants.green),
    ];

    public static GameScreen Build(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var canvas = new View("Canvas") { Size = CanvasSize };

        canvas.Add(Fill("Background", Palette.Page));
        canvas.Add(Logo(new Vector2(0f, 836f), 96f));

        var statusTitle = new View("StatusTitle") { AnchorPosition = new Vector2(0f, 716f), Size = new Vector2(1000f, 70f) };
        statusTitle.AddComponent(new Label { FontSize = 44f, Color = Palette.SubtleText });
        canvas.Add(statusTitle);

        // The board's own units hold tiles 220 apart, from -440 to 660 across and 440 to -660 down.
        var mainPanel = new View("MainPanel") { AnchorPosition = new Vector2(0f, 236f), Size = new Vector2(1300f, 1320f), Scale = 0.76f };
        canvas.Add(mainPanel);

        var keyboard = new View("Keyboard") { AnchorPosition = new Vector2(0f, -650f), Size = new Vector2(1080f, 470f) };
        var rows = new View[3];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = new View($"KeyboardRow{i}") { AnchorPosition = new Vector2(0f, 154f - (154f * i)), Size = new Vector2(1080f, 140f) };
            rows[i].AddComponent(new HorizontalLayout { Spacing = 8f });
            keyboard.Add(rows[i]);
        }

        canvas.Add(keyboard);

        var overlay = Fill("Overlay", Palette.Page);
        overlay.GetComponent<Image>()!.BlocksInput = true;
        overlay.Add(Logo(new Vector2(0f, 80f), 140f));
        var overlayEffect = overlay.AddComponent(Effects.FadeOut(0.35));
        canvas.Add(overlay);

        var gameManagerView = new View("GameManager");
        var wordManager = gameManagerView.AddComponent(new WordManager(
            services.Resources,
            services.LoggerFactory.CreateLogger<WordManager>(),
            services.NewRandom));
        var gameManager = gameManagerView.AddComponent(new GameManager(services.LoggerFactory.CreateLogger<GameManager>())
        {
            keyboardRows = rows,
            mainPanel = mainPanel,
            letterTemplate = Templates.Tile(),
            pointsTemplate = Templates.Points(),
            buttonTemplate = Templates.LetterKey(),
            enterButtonTemplate = Templates.EnterKey(),
            backspaceButtonTemplate = Templates.BackspaceKey(),
            overlay = overlay,
            overlayEffect = overlayEffect,
        });
        canvas.Add(gameManagerView);

        return new GameScreen(new Stage(canvas), gameManager, wordManager, services.Time);
    }

    private static View Fill(string name, Color color)
    {
        var view = new View(name) { Size = CanvasSize };
        view.AddComponent(new Image { Sprite = Sprites.Fill, Color = color });
        return view;
    }

    /// <summary>The name of the game as a row of small coloured tiles.</summary>
    private static View Logo(Vector2 position, float tileSize)
    {
        var gap = tileSize * 0.12f;
        var logo = new View("Logo")
        {
            AnchorPosition = position,
            Size = new Vector2((LogoTiles.Length * (tileSize + gap)) - gap, tileSize),
        };
        logo.AddComponent(new HorizontalLayout { Spacing = gap });
        foreach (var (letter, color) in LogoTiles)
        {
            var tile = new View($"Logo{letter}") { Size = new Vector2(tileSize, tileSize) };
            tile.AddComponent(new Image { Sprite = Sprites.LogoTile, Color = color });
            var text = new View("Text") { Size = new Vector2(tileSize, tileSize) };
            text.AddComponent(new Label { Text = letter, FontSize = tileSize * 0.62f, Bold = true, Color = Color.White });
            tile.Add(text);
            logo.Add(tile);
        }

        return logo;
    }
}
