using Xunit;
using Zelmar.Desktop.Hosting;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>
/// The desktop's helpers (the portal's gdbus, the clipboard tools, the browser opener) run from
/// the full path the search path finds, never by a bare name, which the runtime would look for
/// in the current folder first.
/// </summary>
public sealed class DesktopHelperProgramsTests : IDisposable
{
    private readonly TempFolder folder = new("helpers");
    private readonly FakePrograms programs;

    public DesktopHelperProgramsTests()
    {
        // Set here and not in a field initializer, because C# does not let one instance field's
        // initializer use another.
        programs = new FakePrograms(folder.File("bin"));
    }

    [Fact]
    public void The_portal_is_asked_through_the_gdbus_of_the_search_path_and_none_there_reads_as_light()
    {
        Assert.False(DesktopTheme.PortalPrefersDark(programs.SearchPath));

        programs.Add("gdbus", output: "(<<uint32 1>>,)");

        Assert.True(DesktopTheme.PortalPrefersDark(programs.SearchPath));
        // The namespace is the last argument but one, with the key asked for after it.
        Assert.Equal("org.freedesktop.appearance", Assert.Single(programs.Calls("gdbus"))[^2]);
    }

    /// <summary>
    /// On Wayland only wl-copy counts. Elsewhere xclip comes before xsel, and wl-copy alone gives
    /// no tool at all.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "xclip", "xsel" }, "xclip")]
    [InlineData(false, new[] { "xsel" }, "xsel")]
    [InlineData(false, new[] { "wl-copy" }, null)]
    [InlineData(true, new[] { "wl-copy", "xclip" }, "wl-copy")]
    [InlineData(true, new[] { "xclip" }, null)]
    public void The_clipboard_tool_is_the_full_path_of_the_sessions_own_tool(bool wayland, string[] installed, string? chosen)
    {
        foreach (var tool in installed)
        {
            programs.Add(tool);
        }

        var command = DesktopClipboard.FindTool(programs.SearchPath, wayland);

        // A missing tool gives a null command, so command?[0] is compared with null and does not
        // throw.
        Assert.Equal(chosen is null ? null : programs.PathOf(chosen), command?[0]);
    }

    [Fact]
    public void A_shared_result_goes_to_the_clipboard_tool_of_the_search_path()
    {
        programs.Add("xclip");
        var clipboard = new DesktopClipboard(new RecordingLogger<DesktopClipboard>(), programs.SearchPath);

        clipboard.SetText("Зелмар 3/6");

        WaitForCall("xclip", ["-selection", "clipboard", "-in"]);
    }

    [Fact]
    public void A_web_address_opens_with_the_xdg_open_of_the_search_path_and_without_one_is_reported()
    {
        var log = new RecordingLogger<BrowserUrlOpener>();
        new BrowserUrlOpener(log, programs.SearchPath).Open("https://example.org/zelmar");
        Assert.Contains(log.At(Microsoft.Extensions.Logging.LogLevel.Warning), line => line.Contains("no xdg-open", StringComparison.Ordinal));

        programs.Add("xdg-open");
        new BrowserUrlOpener(log, programs.SearchPath).Open("https://example.org/zelmar");

        WaitForCall("xdg-open", ["https://example.org/zelmar"]);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>Waits for the one call of a program the game started and left running on its own.</summary>
    private void WaitForCall(string program, string[] arguments) => Bounded.Run(
        () =>
        {
            // The loop ends on exactly one call with these arguments. No call yet, a second call
            // or other arguments keep it waiting, and Bounded.Run has to end it.
            while (programs.Calls(program) is not [var call] || !call.SequenceEqual(arguments))
            {
                Thread.Sleep(20);
            }
        },
        $"the call of {program} with {string.Join(' ', arguments)}");
}
