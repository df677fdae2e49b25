/*
 * Feeds sample replies to DesktopTheme.SchemeIsDark, which must accept the value 1 in single or
 * double brackets, with or without a line feed.
 */
using Xunit;
using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Tests.Hosting;

/// <summary>The desktop portal's colour-scheme answer, as gdbus prints it.</summary>
public sealed class DesktopThemeTests
{
    /// <summary>
    /// The 11 catches a match on the first digit only; error text must give false, not throw.
    /// </summary>
    [Theory]
    [InlineData("(<<uint32 1>>,)\n", true)]
    [InlineData("(<uint32 1>,)", true)]
    [InlineData("(<<uint32 2>>,)\n", false)]
    [InlineData("(<<uint32 0>>,)\n", false)]
    [InlineData("(<<uint32 11>>,)", false)]
    [InlineData("", false)]
    [InlineData("Error: GDBus.Error:org.freedesktop.portal.Error.NotFound: Requested setting not found", false)]
    public void Only_a_scheme_of_1_prefers_dark(string answer, bool dark) => Assert.Equal(dark, DesktopTheme.SchemeIsDark(answer));
}
