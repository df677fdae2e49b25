/*
 * Gives the desktop game its service identifiers and public page addresses as constants in code,
 * gathered in one shared object, so changing one takes a rebuild.
 */
using Zelmar.Services;

namespace Zelmar.Desktop.Services;

/// <summary>The settings this build of the game ships with.</summary>
internal static class DesktopBuildSettings
{
    /// <summary>
    /// Built once at type initialisation; later reads return the same instance. TwitterUrl repeats
    /// WebPageUrl percent-encoded in its original_referer parameter, so change both together.
    /// </summary>
    public static BuildSettings Current { get; } = new()
    {
        AdGameId = "4718265",
        SettingsEnvironmentId = "5d3f3c2e-8b1a-4f6e-9c7d-2a1b0e9f4c31",
        WebPageUrl = "https://zelmar.rs/",
        ReviewPageUrl = "https://zelmar.rs/ocene/",
        DownloadPageUrl = "https://zelmar.rs/preuzmi/",
        TwitterUrl = "https://twitter.com/intent/follow?original_referer=https%3A%2F%2Fzelmar.rs%2F&ref_src=infofollow&screen_name=zelmar_igra",
        FacebookUrl = "https://www.facebook.com/zelmar.igra",
        InstagramUrl = "https://www.instagram.com/zelmar.igra/",
    };
}
