namespace Zelmar.Desktop.Tests.Support;

/// <summary>The repository the tests were built from, for its tools and packaging scripts.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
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
