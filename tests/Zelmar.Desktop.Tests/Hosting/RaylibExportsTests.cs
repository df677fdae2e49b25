/*
 * Guards the list of native functions that RaylibExports checks at start-up. One test runs the
 * check on the raylib that ships, one on a foreign library to see the message, and one searches
 * the program's source for calls missing from the list.
 */
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Xunit;
using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Tests.Hosting;

public sealed partial class RaylibExportsTests
{
    [Fact]
    public void The_raylib_that_ships_has_every_function_the_game_calls() => Assert.Null(RaylibExports.Problem());

    [Fact]
    public void A_library_without_them_is_named_in_one_line_with_what_it_lacks()
    {
        // The C library stands for a wrong raylib: it loads on Linux but lacks the functions.
        var other = NativeLibrary.Load("libc.so.6");

        var problem = RaylibExports.Problem(other);

        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.StartsWith("Зелмар cannot draw its window: its raylib library is not the one it came with and lacks BeginBlendMode, BeginDrawing,", problem, StringComparison.Ordinal);
        // The message names five functions and counts the rest, so 60 needed ones would end in
        // "and 55 more."
        Assert.EndsWith($"and {RaylibExports.Needed.Count - 5} more.", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_raylib_call_in_the_program_is_on_the_list_that_start_up_checks()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding the solution file.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Zelmar.slnx")))
        {
            folder = folder.Parent;
        }

        Assert.NotNull(folder);
        // Rlgl names gain the native prefix, so Rlgl.Begin( is looked up as rlBegin, while Raylib
        // names stay as they are.
        var called = Directory.EnumerateFiles(Path.Combine(folder.FullName, "src", "Zelmar.Desktop"), "*.cs", SearchOption.AllDirectories)
            .Where(static f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(static f => Call().Matches(File.ReadAllText(f)))
            .Select(static m => m.Groups[1].Value == "Rlgl" ? "rl" + m.Groups[2].Value : m.Groups[2].Value)
            .ToHashSet(StringComparer.Ordinal);

        Assert.NotEmpty(called);
        Assert.Empty(called.Except(RaylibExports.Needed));
    }

    [GeneratedRegex(@"\b(Raylib|Rlgl)\.([A-Z]\w*)\(")]
    private static partial Regex Call();
}
