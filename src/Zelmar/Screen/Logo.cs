using System.Numerics;
using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>The name of the game as a row of small coloured tiles.</summary>
public static class Logo
{
    private static readonly (string Letter, Tone Tone)[] Tiles =
    [
        ("З", Tone.Right), ("Е", Tone.Elsewhere), ("Л", Tone.Absent),
        ("М", Tone.Right), ("А", Tone.Elsewhere), ("Р", Tone.Right),
    ];

    /// <summary>The tiles, in order: each letter of the name and its colour's role; the window's icon is made of them too.</summary>
    public static IReadOnlyList<(string Letter, Tone Tone)> Letters => Tiles;

    internal static View Build(Vector2 position, float tileSize)
    {
        var gap = tileSize * 0.12f;
        var logo = new View("Logo")
        {
            AnchorPosition = position,
            Size = new Vector2((Tiles.Length * (tileSize + gap)) - gap, tileSize),
        };
        logo.AddComponent(new HorizontalLayout { Spacing = gap });
        foreach (var (letter, tone) in Tiles)
        {
            var tile = Widgets.Box($"Logo{letter}", Vector2.Zero, new Vector2(tileSize, tileSize), Sprites.LogoTile, tone);
            Widgets.Text(tile, "Text", Vector2.Zero, new Vector2(tileSize, tileSize), letter, tileSize * 0.62f, Tone.OnColour, bold: true);
            logo.Add(tile);
        }

        return logo;
    }
}
