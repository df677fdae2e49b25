namespace Zelmar.Platform;

/// <summary>
/// The game's colours by role, in four variants: light or dark, normal or high contrast. The
/// board, the panels, the window's bars and the announcements over the window all paint from
/// the one palette that is in force, so no colour is typed twice.
/// </summary>
public sealed class Palette
{
    private readonly Color[] colors;

    private Palette(string name, bool dark, bool highContrast, Color[] colors)
    {
        Name = name;
        IsDark = dark;
        IsHighContrast = highContrast;
        this.colors = colors;
    }

    /// <summary>The light palette, with the colours the game has always had.</summary>
    public static Palette Light { get; } = new("light", false, false, Table(
        (Tone.Page, Color.FromBytes(244, 245, 249, 255)),
        (Tone.Panel, Color.FromBytes(255, 255, 255, 255)),
        (Tone.Text, Color.FromBytes(50, 50, 50, 255)),
        (Tone.SubtleText, Color.FromBytes(104, 108, 124, 255)),
        (Tone.TileEmpty, Color.FromBytes(255, 255, 255, 255)),
        (Tone.TileBorder, Color.FromBytes(211, 214, 223, 255)),
        (Tone.FilledTileBorder, Color.FromBytes(135, 139, 156, 255)),
        (Tone.WrongTileBorder, Color.FromBytes(214, 69, 69, 255)),
        (Tone.Key, Color.FromBytes(231, 232, 237, 255)),
        (Tone.ActionKey, Color.FromBytes(207, 211, 220, 255)),
        (Tone.Right, Color.FromBytes(114, 166, 92, 255)),
        (Tone.Elsewhere, Color.FromBytes(228, 180, 50, 255)),
        (Tone.Absent, Color.FromBytes(96, 103, 132, 255)),
        (Tone.OnColour, Color.FromBytes(255, 255, 255, 255)),
        (Tone.SoftButton, Color.FromBytes(236, 237, 242, 255)),
        (Tone.Dim, Color.FromBytes(24, 26, 36, 150)),
        (Tone.Toast, Color.FromBytes(40, 42, 54, 255)),
        (Tone.Gold, Color.FromBytes(242, 182, 50, 255)),
        (Tone.OnGold, Color.FromBytes(50, 50, 50, 255)),
        (Tone.StarOff, Color.FromBytes(214, 217, 226, 255)),
        (Tone.WonBar, Color.FromBytes(61, 122, 48, 255)),
        (Tone.LetterGame, Color.FromBytes(155, 81, 181, 255)),

        // Two parts of the verdict's colour to three of the panel's.
        (Tone.MutedRight, Color.FromBytes(199, 219, 190, 255)),
        (Tone.MutedLetterGame, Color.FromBytes(215, 185, 225, 255)),
        (Tone.RunningOut, Color.FromBytes(200, 50, 50, 255)),
        // Darker than the wrong tile's border: a message is read, a border only seen.
        (Tone.Error, Color.FromBytes(190, 46, 46, 255)),
        (Tone.Backdrop, Color.FromBytes(20, 22, 32, 245))));

    /// <summary>Dark page, panels, empty tiles and keys with light text; the verdict colours keep their meaning.</summary>
    public static Palette Dark { get; } = Light.Vary("dark", true, false,
        (Tone.Page, Color.FromBytes(18, 19, 24, 255)),
        (Tone.Panel, Color.FromBytes(33, 35, 44, 255)),
        (Tone.Text, Color.FromBytes(234, 235, 240, 255)),
        (Tone.SubtleText, Color.FromBytes(160, 165, 182, 255)),
        (Tone.TileEmpty, Color.FromBytes(28, 30, 38, 255)),
        (Tone.TileBorder, Color.FromBytes(62, 65, 80, 255)),
        (Tone.FilledTileBorder, Color.FromBytes(124, 129, 148, 255)),
        (Tone.WrongTileBorder, Color.FromBytes(232, 92, 92, 255)),
        (Tone.Key, Color.FromBytes(92, 97, 118, 255)),
        (Tone.ActionKey, Color.FromBytes(70, 74, 92, 255)),
        (Tone.Absent, Color.FromBytes(52, 55, 68, 255)),
        (Tone.SoftButton, Color.FromBytes(52, 55, 68, 255)),
        (Tone.MutedRight, Color.FromBytes(65, 87, 63, 255)),
        (Tone.MutedLetterGame, Color.FromBytes(82, 53, 99, 255)),
        (Tone.Dim, Color.FromBytes(0, 0, 0, 170)),
        (Tone.Toast, Color.FromBytes(64, 67, 84, 255)),
        (Tone.StarOff, Color.FromBytes(66, 70, 86, 255)),
        (Tone.Error, Color.FromBytes(240, 110, 110, 255)),
        (Tone.Backdrop, Color.FromBytes(6, 7, 10, 245)));

    // Orange and blue tell the two verdicts apart without telling red from green, and both are
    // dark enough for white letters at better than 4.5:1.
    private static readonly (Tone, Color)[] ContrastVerdicts =
    [
        (Tone.Right, Color.FromBytes(194, 77, 0, 255)),
        (Tone.Elsewhere, Color.FromBytes(38, 102, 204, 255)),
        (Tone.WonBar, Color.FromBytes(194, 77, 0, 255)),
    ];

    public static Palette LightContrast { get; } = Light.Vary("light, high contrast", false, true, [.. ContrastVerdicts, (Tone.MutedRight, Color.FromBytes(231, 184, 153, 255))]);

    public static Palette DarkContrast { get; } = Dark.Vary("dark, high contrast", true, true, [.. ContrastVerdicts, (Tone.MutedRight, Color.FromBytes(97, 52, 26, 255))]);

    public static IReadOnlyList<Palette> All { get; } = [Light, Dark, LightContrast, DarkContrast];

    public string Name { get; }

    public bool IsDark { get; }

    public bool IsHighContrast { get; }

    public Color this[Tone tone] => colors[(int)tone];

    public static Palette For(bool dark, bool highContrast) => (dark, highContrast) switch
    {
        (false, false) => Light,
        (true, false) => Dark,
        (false, true) => LightContrast,
        (true, true) => DarkContrast,
    };

    public override string ToString() => Name;

    private Palette Vary(string name, bool dark, bool highContrast, params ReadOnlySpan<(Tone Tone, Color Color)> changes)
    {
        var varied = (Color[])colors.Clone();
        foreach (var (tone, color) in changes)
        {
            varied[(int)tone] = color;
        }

        return new Palette(name, dark, highContrast, varied);
    }

    private static Color[] Table(params ReadOnlySpan<(Tone Tone, Color Color)> entries)
    {
        var table = new Color[Enum.GetValues<Tone>().Length];
        var given = new bool[table.Length];
        foreach (var (tone, color) in entries)
        {
            table[(int)tone] = color;
            given[(int)tone] = true;
        }

        return Array.IndexOf(given, false) is var missing and >= 0
            ? throw new InvalidOperationException($"The palette has no colour for {(Tone)missing}.")
            : table;
    }
}
