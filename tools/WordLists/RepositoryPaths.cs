/*
 * Locates the repository by walking up from the current directory, then derives the input and
 * output paths from that root. Only the solution file is checked for, so a caller may still meet a
 * missing list or settings file.
 */
namespace Zelmar.Tools.WordLists;

/// <summary>Where the tool's inputs and outputs live, found from the repository root so it runs from any folder inside it.</summary>
internal sealed class RepositoryPaths
{
    private const string SolutionFile = "Zelmar.slnx";

    private RepositoryPaths(string root) => Root = root;

    public string Root { get; }

    public string ToolDirectory => Path.Combine(Root, "tools", "WordLists");

    public string Excluded => Path.Combine(ToolDirectory, "excluded.txt");

    public string Words => Path.Combine(Root, "src", "Zelmar", "Resources", "words.txt");

    public string Answers => Path.Combine(Root, "src", "Zelmar", "Resources", "answers.txt");

    public string Settings => Path.Combine(Root, "src", "Zelmar.Desktop", "Assets", "settings.json");

    public static RepositoryPaths Find()
    {
        // Tests the current directory itself first, so the nearest folder holding the solution
        // file wins. Parent is null at the file system's root, which ends the search.
        for (var directory = new DirectoryInfo(Environment.CurrentDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, SolutionFile)))
                return new RepositoryPaths(directory.FullName);
        }

        throw new DirectoryNotFoundException($"Run the tool inside the repository; no {SolutionFile} found above {Environment.CurrentDirectory}.");
    }
}
