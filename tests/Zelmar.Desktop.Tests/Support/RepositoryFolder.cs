namespace Zelmar.Desktop.Tests.Support;

/// <summary>The clone the tests were built in, for the files of it that are not built (the package's scripts and entry).</summary>
internal static class RepositoryFolder
{
    public static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zelmar.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"No Zelmar.slnx above {AppContext.BaseDirectory}.");
    }
}
