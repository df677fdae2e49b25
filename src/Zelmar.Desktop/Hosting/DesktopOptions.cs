namespace Zelmar.Desktop.Hosting;

/// <summary>What the player or a tester chose on the command line.</summary>
internal sealed record DesktopOptions
{
    public required DirectoryInfo DataDirectory { get; init; }

    /// <summary>The local date and time the game's clock starts at; null for the real clock.</summary>
    public DateTime? Now { get; init; }

    /// <summary>Where the settings document comes from: https, http or file.</summary>
    public required Uri SettingsUrl { get; init; }

    /// <summary>A step of the house ad to fail, for trying out the game without ads.</summary>
    public Services.AdFailure AdFailure { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Where to write the frame statistics when the game ends; null for none.</summary>
    public FileInfo? FrameStatistics { get; init; }

    /// <summary>When the frame statistics start measuring idle processor use, in seconds after start.</summary>
    public double IdleFromSeconds { get; init; } = 2.0;

    /// <summary>Closes the game after this many seconds; for measurements and window tests.</summary>
    public double? ExitAfterSeconds { get; init; }

    /// <summary>Whether the info lines are printed too; by default only warnings and errors are.</summary>
    public bool Verbose { get; init; }

    /// <summary>Whether a line is printed for each click, key and change of state the game takes, for scripts that drive the window.</summary>
    public bool Trace { get; init; }

    public static Uri DefaultSettingsUrl => new(Path.Combine(AppContext.BaseDirectory, "Assets", "settings.json"));

    public static DirectoryInfo DefaultDataDirectory => new(Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "zelmar"));
}
