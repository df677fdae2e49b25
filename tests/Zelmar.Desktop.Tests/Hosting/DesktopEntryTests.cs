using Xunit;
using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Tests.Hosting;

/// <summary>The menu entry the Linux package installs.</summary>
public sealed class DesktopEntryTests
{
    [Fact]
    public void The_menu_entry_names_the_windows_class_so_a_dock_puts_the_window_with_it()
    {
        var entry = File.ReadAllLines(Path.Combine(RepositoryRoot(), "tools", "linux", "zelmar.desktop"));

        Assert.Equal([$"StartupWMClass={WindowClass.Name}"], entry.Where(static l => l.StartsWith("StartupWMClass", StringComparison.Ordinal)));
    }

    private static string RepositoryRoot()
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
