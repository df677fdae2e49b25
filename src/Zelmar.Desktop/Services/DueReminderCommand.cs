namespace Zelmar.Desktop.Services;

/// <summary>
/// The run of the game that shows the reminder due for a data folder and exits without a
/// window, as the desktop's scheduler starts it: the program, then the option and the folder.
/// </summary>
internal sealed record DueReminderCommand(IReadOnlyList<string> Program, string DataDirectory)
{
    public const string Option = "--show-due-reminder";

    /// <summary>What follows the program: the same for every copy of the game, and naming the folder.</summary>
    public IReadOnlyList<string> Options => [Option, "--data-dir", DataDirectory];

    public IReadOnlyList<string> Words => [.. Program, .. Options];

    /// <summary>
    /// This program as it was started, for its data folder: the game's own program, or the
    /// dotnet host with the game's assembly. Null when the running program cannot be told.
    /// </summary>
    public static DueReminderCommand? ForThisProgram(DirectoryInfo dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        if (Environment.ProcessPath is not { } process)
        {
            return null;
        }

        string[] program = Path.GetFileNameWithoutExtension(process) == "dotnet"
            ? [process, Path.Combine(AppContext.BaseDirectory, typeof(DueReminderCommand).Assembly.GetName().Name + ".dll")]
            : [process];
        return new DueReminderCommand(program, Path.TrimEndingDirectorySeparator(dataDirectory.FullName));
    }
}
