using Zelmar.Platform;

namespace Zelmar.Desktop.CrashChild;

/// <summary>
/// The two stores the child commits in turn. They hold the same keys with different values,
/// so every commit writes exactly one of them; the second is long, so that a save takes a
/// while and a kill often lands inside one.
/// </summary>
public static class CrashStores
{
    public const string First = "first";
    public const string Second = "second";

    public static void Fill(IPreferenceStore store, string which)
    {
        ArgumentNullException.ThrowIfNull(store);
        var second = which == Second;
        store.SetString("name", second ? "друга" : "прва");
        store.SetInt("count", second ? 2 : 1);
        store.SetString("userStats", second ? """{"played":9,"won":7}""" : """{"played":1,"won":1}""");
        store.SetString("text", second ? new string('Ж', 48 * 1024) : "кратко");
    }
}
