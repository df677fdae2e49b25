using System.Numerics;
using Zelmar.Guessing;
using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>The name of the game as a row of small coloured tiles.</summary>
public static class Logo
{
    private static readonly (string Letter, Color Color)[] Tiles =
    [
        ("З", Constants.green), ("Е", Constants.yellow), ("Л", Constants.gray),
        ("М", Constants.green), ("А", Constants.yellow), ("Р", Constants.green),
    ];

    /// <summary>The tiles, in order: each letter of the name and its colour; the window's icon is made of them too.</summary>
    public static IReadOnlyList<(string Letter, Color Color)> Letters => Tiles;

    internal static View Build(Vector2 position, float tileSize)
    {
        var gap = tileSize * 0.12f;
        var logo = new View("Logo")
        {
            AnchorPosition = position,
            Size = new Vector2((Tiles.Length * (tileSize + gap)) - gap, tileSize),
        };
        logo.AddComponent(new HorizontalLayout { Spacing = gap });
        foreach (var (letter, color) in Tiles)
        {
            var tile = Widgets.Box($"Logo{letter}", Vector2.Zero, new Vector2(tileSize, tileSize), Sprites.LogoTile, color);
            Widgets.Text(tile, "Text", Vector2.Zero, new Vector2(tileSize, tileSize), letter, tileSize * 0.62f, Color.White, bold: true);
            logo.Add(tile);
        }

        return logo;
    }
}
