namespace Zelmar.Desktop.Services;

/// <summary>
/// The folders in which the desktop's own programs (the notifier, the user's scheduler) are
/// looked for. Only absolute folders count: a relative entry such as "." would run whatever a
/// program of that name in the current folder happens to be.
/// </summary>
internal sealed class ProgramSearchPath(string folders)
{
    public static ProgramSearchPath FromEnvironment() => new(Environment.GetEnvironmentVariable("PATH") ?? string.Empty);

    /// <summary>The full path of the program, or null when no folder holds it.</summary>
    public string? Find(string program)
    {
        foreach (var folder in folders.Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
