/*
 * Checks that ElfFunctions.Find, given the addresses of a few exported raylib functions, works out
 * those of GLFW functions inside the same library. Exports supplies the known addresses from the
 * loaded library. The result is all or nothing: an address for each wanted name, or null.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Xunit;
using Zelmar.Desktop.Input;

namespace Zelmar.Desktop.Tests.Input;

/// <summary>The hidden window-library functions are found in the raylib the game ships, and only where the exports agree.</summary>
public sealed class ElfFunctionsTests
{
    private static readonly string[] Glfw = ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetWindowRefreshCallback"];

    private static Dictionary<string, nint> Exports(params string[] names)
    {
        // Passing the Raylib assembly makes the runtime look for the library as it does for the
        // bindings' own calls. GetExport throws if a name is missing.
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
        // Two names at one address would mean that at least one was matched wrongly.
        Assert.Equal(Glfw.Length, found.Values.Distinct().Count());

        // Close to the exported code: the same library, not some address elsewhere.
        Assert.All(found.Values, address => Assert.InRange(Math.Abs(address - exported["InitWindow"]), 1, 16L << 20));
    }

    [Theory]
    [InlineData("exports that disagree on where the library lies")]
    [InlineData("a function the library does not have")]
    public void Anything_doubtful_gives_no_addresses_at_all(string doubt)
    {
        var exported = Exports("InitWindow", "CloseWindow");
        if (doubt.StartsWith("exports", StringComparison.Ordinal))
        {
            // Two different functions now claim one address, so no single load position fits both.
            exported["CloseWindow"] = exported["InitWindow"];
        }

        // One unknown name among five good ones must void the whole result.
        string[] wanted = doubt.StartsWith("exports", StringComparison.Ordinal) ? Glfw : [.. Glfw, "glfwNoSuchFunction"];

        Assert.Null(ElfFunctions.Find(exported, wanted));
    }
}
