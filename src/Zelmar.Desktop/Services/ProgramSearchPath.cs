namespace Zelmar.Desktop.Services;

/// <summary>
/// The folders in which the desktop's own programs (the notifier, the user's scheduler, the
/// portal's gdbus, the clipboard tools, the browser opener) are looked for; each is then started
/// by the full path found here. Only absolute folders count: a relative entry such as "." would
/// run whatever a program of that name in the current folder happens to be, and so would a bare
/// name, which the runtime looks for in the current folder before PATH.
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
