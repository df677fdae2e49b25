using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.Screen;

/// <summary>
/// Keeps the screen's palette in step with the player's options, at once as they change. Until
/// the player has chosen a theme, the desktop's preference decides it, when the host can read one.
/// </summary>
internal sealed class PaletteChoice
{
    private readonly Stage stage;
    private readonly PlayerOptions options;
    private bool desktopPrefersDark;

    public PaletteChoice(Stage stage, PlayerOptions options)
    {
        this.stage = stage;
        this.options = options;
        options.Changed += key =>
        {
            if (key is PlayerOptions.DarkThemeKey or PlayerOptions.HighContrastKey)
            {
                Apply();
            }
        };
        Apply();
    }

    public void FollowDesktop(bool prefersDark)
    {
        desktopPrefersDark = prefersDark;
        Apply();
    }

    private void Apply()
        => stage.Palette = Palette.For(options.DarkThemeChosen ? options.DarkTheme : desktopPrefersDark, options.HighContrast);
}
