/*
 * Checks how ElfFunctions finds functions that raylib keeps to itself, both from exported
 * addresses handed to Find and through FindInRaylib, which needs only the names. The names the
 * game really asks for, held by WindowEvents and WindowClass, are looked up in the shipped
 * library. A stripped copy, contradictory exports and an unknown name must each give null, never
 * part of a result.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Xunit;
using Zelmar.Desktop.Input;
using Zelmar.Desktop.Linux;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Desktop.Tests.Window;

namespace Zelmar.Desktop.Tests.Linux;

/// <summary>The hidden window-library functions are found in the raylib the game ships, and only where the exports agree.</summary>
public sealed class ElfFunctionsTests
{
    private static readonly string[] Glfw = ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetWindowRefreshCallback"];

    private static Dictionary<string, nint> Exports(params string[] names)
    {
        // Goes through the Raylib assembly, so the library is looked for where the bindings
        // themselves would find it.
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        return names.ToDictionary(name => name, name => NativeLibrary.GetExport(raylib, name), StringComparer.Ordinal);
    }

    [Fact]
    public void The_shipped_raylib_yields_each_function_inside_its_own_code()
    {
        var exported = Exports("InitWindow", "CloseWindow", "PollInputEvents");

        var found = ElfFunctions.Find(exported, Glfw);

        Assert.NotNull(found);
        Assert.Equal(Glfw.Order(StringComparer.Ordinal), found.Keys.Order(StringComparer.Ordinal));
        // Each name needs an address of its own; a shared one would betray a wrong match.
        Assert.Equal(Glfw.Length, found.Values.Distinct().Count());

        // Close to the exported code: the same library, not some address elsewhere.
        Assert.All(found.Values, address => Assert.InRange(Math.Abs(address - exported["InitWindow"]), 1, 16L << 20));
    }

    /// <summary>
    /// Labels only: the test below turns each into its list of names, and any label but the first
    /// selects WindowClass.
    /// </summary>
    public static TheoryData<string> Lookups => ["input events", "window class"];

    // An upgrade of Raylib-cs that ships a raylib without these symbols fails here, not on a player's machine.
    [Theory]
    [MemberData(nameof(Lookups))]
    public void The_shipped_raylib_has_every_function_each_lookup_of_the_game_asks_for(string lookup)
    {
        var names = lookup == "input events" ? WindowEvents.Functions : WindowClass.Functions;

        var found = ElfFunctions.FindInRaylib(names);

        Assert.NotNull(found);
        // Counts distinct addresses, so a list that named a function twice would fail as well.
        Assert.Equal(names.Length, found.Values.Distinct().Count());
    }

    [Fact]
    public void A_raylib_stripped_of_its_symbols_gives_no_addresses_so_the_game_keeps_to_raylibs_own_input()
    {
        using var folder = new TempFolder("stripped-raylib");
        var shipped = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var stripped = Path.Combine(folder.Path, "libraylib.so");
        // Works on a copy, because strip rewrites the file in place and the other tests need the
        // shipped one whole.
        File.Copy(shipped, stripped);
        // Stripping removes the full symbol table but keeps the dynamic one, so the exports below
        // can still be read while the hidden names are gone.
        ExternalTool.Check("strip", "--strip-all", stripped);
        var library = NativeLibrary.Load(stripped);
        try
        {
            // Takes the addresses from the copy's own handle; Exports would give those of the
            // shipped library.
            var exported = new[] { "InitWindow", "CloseWindow", "PollInputEvents" }.ToDictionary(name => name, name => NativeLibrary.GetExport(library, name), StringComparer.Ordinal);

            Assert.Null(ElfFunctions.Find(exported, WindowEvents.Functions));
        }
        finally
        {
            // Runs before the temporary folder is disposed of, so the library is let go before its
            // file is deleted.
            NativeLibrary.Free(library);
        }
    }

    [Theory]
    [InlineData("exports that disagree on where the library lies")]
    [InlineData("a function the library does not have")]
    public void Anything_doubtful_gives_no_addresses_at_all(string doubt)
    {
        var exported = Exports("InitWindow", "CloseWindow");
        if (doubt.StartsWith("exports", StringComparison.Ordinal))
        {
            // CloseWindow now claims the address of InitWindow, and the two can no longer agree on
            // where the library was loaded.
            exported["CloseWindow"] = exported["InitWindow"];
        }

        // With sound exports, the one invented name alone has to turn the answer into null,
        // although the other five can be found.
        string[] wanted = doubt.StartsWith("exports", StringComparison.Ordinal) ? Glfw : [.. Glfw, "glfwNoSuchFunction"];

        Assert.Null(ElfFunctions.Find(exported, wanted));
    }
}
