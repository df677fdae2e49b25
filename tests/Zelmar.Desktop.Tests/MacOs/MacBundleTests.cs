using System.Globalization;
using System.IO.Compression;
using System.Xml.Linq;
using Xunit;
using Zelmar.Desktop.Tests.Support;
using Zelmar.GameFlow;

namespace Zelmar.Desktop.Tests.MacOs;

/// <summary>
/// The zipped Зелмар.app of each Mac: what Finder and the system read of it, since nothing here
/// can start it. It runs on the oldest macOS its libraries allow (raylib's the newest), draws at
/// the screen's full density, and carries the window's icon.
/// </summary>
public sealed class MacBundleTests
{
    public const string PackagesVariable = "ZELMAR_MACOS_PACKAGES";

    private const string Contents = "Зелмар.app/Contents/";

    private static readonly Lazy<string> Built = new(() => PackageScript.Run("package-macos.sh"));

    [MacBundleTheory]
    [InlineData("arm64")]
    [InlineData("x64")]
    public void The_bundle_holds_the_program_for_its_processor_its_icon_and_a_plist_asking_for_the_macOS_raylib_needs(string architecture)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(Environment.GetEnvironmentVariable(PackagesVariable) is { Length: > 0 } given ? given : Built.Value, $"zelmar-macos-{architecture}.zip"));
        var entries = zip.Entries.Where(e => !e.FullName.EndsWith('/')).ToDictionary(e => e.FullName);
        var plist = Plist(entries[Contents + "Info.plist"]);

        Assert.Equal("Зелмар", plist["CFBundleName"]);
        Assert.Equal("rs.zelmar.game", plist["CFBundleIdentifier"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        var version = string.Create(CultureInfo.InvariantCulture, $"0.{GameManager.APP_VERSION}.0");
        Assert.Equal(version, plist["CFBundleShortVersionString"]);
        Assert.Equal(version, plist["CFBundleVersion"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);

        var program = entries[Contents + "MacOS/" + plist["CFBundleExecutable"]];
        Assert.True(((program.ExternalAttributes >> 16) & 0b001_001_001) != 0, "The program is not executable.");
        var icon = Read(entries[Contents + "Resources/" + plist["CFBundleIconFile"]]);
        Assert.Equal("icns"u8.ToArray(), icon[..4]);

        foreach (var needed in (string[])["MacOS/libraylib.dylib", "MacOS/Assets/settings.json", "MacOS/Assets/Fonts/NotoSans-Bold.ttf", "MacOS/Assets/Fonts/OFL.txt", "MacOS/NOTICE-wordlists.md"])
        {
            Assert.True(entries.ContainsKey(Contents + needed), $"The bundle lacks {needed}.");
        }

        Assert.DoesNotContain(entries.Keys, name => name.EndsWith(".pdb", StringComparison.Ordinal));

        // Every program and library is built for this Mac's processor; the bundle asks for the
        // newest macOS any of them needs, which is raylib's.
        var machO = entries.Values.Select(e => (e.FullName, File: MachOFile.Read(Read(e)))).Where(f => f.File is not null).ToList();
        Assert.All(machO, f => Assert.Equal(architecture, f.File!.Value.Architecture));

        // Apple silicon runs no code without a signature; an ad-hoc one will do.
        Assert.All(machO, f => Assert.True(architecture != "arm64" || f.File!.Value.Signed, $"{f.FullName} is not signed."));
        var raylib = machO.Single(f => f.FullName.EndsWith("/libraylib.dylib", StringComparison.Ordinal)).File!.Value.MinimumMacOs!;
        var minimum = Version.Parse(plist["LSMinimumSystemVersion"]);
        Assert.Equal(raylib, minimum.Build < 0 ? new Version(minimum.Major, minimum.Minor, 0) : minimum);
        Assert.All(machO, f => Assert.True(f.File!.Value.MinimumMacOs <= raylib, $"{f.FullName} needs macOS {f.File.Value.MinimumMacOs}, more than the {raylib} asked for."));
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>The keys of a property list's top dictionary, each with its text (true or false for a truth value).</summary>
    private static Dictionary<string, string> Plist(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var items = XDocument.Load(stream).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < items.Count; i += 2)
        {
            values[items[i].Value] = items[i + 1].Name.LocalName is "true" or "false" ? items[i + 1].Name.LocalName : items[i + 1].Value;
        }

        return values;
    }
}

/// <summary>A test of the macOS bundles: skipped where they are not given and cannot be built here (no png2icns or zip).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MacBundleTheoryAttribute : TheoryAttribute
{
    public MacBundleTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(MacBundleTests.PackagesVariable) is not { Length: > 0 } && !(Window.ExternalTool.IsOnPath("png2icns") && Window.ExternalTool.IsOnPath("zip")))
        {
            Skip = $"png2icns or zip (Debian: icnsutils, zip) is missing to build the bundles, and {MacBundleTests.PackagesVariable} names none.";
        }
    }
}
