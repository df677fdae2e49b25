/*
 * Compares the StartupWMClass line of the repository's zelmar.desktop with WindowClass.Name, so
 * that neither can change alone.
 */
using Xunit;
using Zelmar.Desktop.Linux;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Hosting;

/// <summary>The menu entry the Linux package installs.</summary>
public sealed class DesktopEntryTests
{
    [Fact]
    public void The_menu_entry_names_the_windows_class_so_a_dock_puts_the_window_with_it()
    {
        var entry = File.ReadAllLines(Path.Combine(RepositoryFolder.Root(), "tools", "linux", "zelmar.desktop"));

        // The one-element list also makes a missing or repeated line fail.
        Assert.Equal([$"StartupWMClass={WindowClass.Name}"], entry.Where(static l => l.StartsWith("StartupWMClass", StringComparison.Ordinal)));
    }
}
