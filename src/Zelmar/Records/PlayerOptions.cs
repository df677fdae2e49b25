using Zelmar.Platform;

namespace Zelmar.Records;

/// <summary>
/// The player's choices of how the game plays, looks and sounds. Each is kept in the preference
/// store the moment it changes, so it survives a restart; a store without them reads as the
/// defaults: everything off but the sound.
/// </summary>
public sealed class PlayerOptions
{
    public const string HardModeKey = "optionHardMode";
    public const string HighContrastKey = "optionHighContrast";
    public const string DarkThemeKey = "optionDarkTheme";
    public const string SoundKey = "optionSound";
    public const string LatinKey = "optionLatin";
    public const string BestKeyColoursKey = "optionBestKeyColours";
    public const string QuickRevealKey = "optionQuickReveal";

    private readonly IPreferenceStore store;

    public PlayerOptions(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    /// <summary>Raised after an option has changed and been stored, with the key of the option.</summary>
    public event Action<string>? Changed;

    public bool HardMode
    {
        get => Read(HardModeKey, false);
        set => Write(HardModeKey, value);
    }

    public bool HighContrast
    {
        get => Read(HighContrastKey, false);
        set => Write(HighContrastKey, value);
    }

    public bool DarkTheme
    {
        get => Read(DarkThemeKey, false);
        set => Write(DarkThemeKey, value);
    }

    /// <summary>
    /// Whether the dark theme was ever chosen; until then the desktop's preference may decide it.
    /// A stored value this game never writes is no choice, as it reads as the default.
    /// </summary>
    public bool DarkThemeChosen => store.GetInt(DarkThemeKey, -1) is 0 or 1;

    public bool Sound
    {
        get => Read(SoundKey, true);
        set => Write(SoundKey, value);
    }

    public bool Latin
    {
        get => Read(LatinKey, false);
        set => Write(LatinKey, value);
    }

    /// <summary>Keys keep the best colour their letter has reached, rather than what the latest row said.</summary>
    public bool BestKeyColours
    {
        get => Read(BestKeyColoursKey, false);
        set => Write(BestKeyColoursKey, value);
    }

    /// <summary>The tiles of a daily or practice row turn faster.</summary>
    public bool QuickReveal
    {
        get => Read(QuickRevealKey, false);
        set => Write(QuickRevealKey, value);
    }

    // Anything other than 0 or 1 is not a value this game wrote, and reads as the default.
    private bool Read(string key, bool defaultValue) => store.GetInt(key, defaultValue ? 1 : 0) switch
    {
        0 => false,
        1 => true,
        _ => defaultValue,
    };

    private void Write(string key, bool value)
    {
        if (store.GetInt(key, -1) == (value ? 1 : 0))
        {
            return;
        }

        store.SetInt(key, value ? 1 : 0);
        store.Commit();
        Changed?.Invoke(key);
    }
}
