/*
 * Checks PlayerOptions directly against an in-memory store, without starting a game. The tests
 * cover the defaults of an empty store, the commit and Changed event that follow a real change,
 * and the reading of stored numbers the game does not write.
 */
using Xunit;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Records;

public sealed class PlayerOptionsTests
{
    [Fact]
    public void A_store_without_options_reads_everything_off_but_the_sound()
    {
        var options = new PlayerOptions(new InMemoryPreferenceStore());

        Assert.Equal(
            (false, false, false, true, false, false),
            (options.HardMode, options.HighContrast, options.DarkTheme, options.Sound, options.Latin, options.DarkThemeChosen));
    }

    [Fact]
    public void A_change_is_committed_at_once_and_survives_a_restart_but_setting_the_same_value_commits_nothing()
    {
        var store = new InMemoryPreferenceStore();
        var options = new PlayerOptions(store);
        var changed = new List<string>();
        options.Changed += changed.Add;

        options.Latin = true;
        options.Sound = false;
        options.Sound = false;
        // Read before the store is reopened, so the number covers just the three assignments.
        // Latin and the first Sound assignment change something and the second Sound one does not,
        // which gives 2.
        var commits = store.Commits;
        store.Reopen();
        var reopened = new PlayerOptions(store);

        Assert.Equal([PlayerOptions.LatinKey, PlayerOptions.SoundKey], changed);
        Assert.Equal(2, commits);
        Assert.True(reopened.Latin);
        Assert.False(reopened.Sound);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_stored_value_this_game_never_writes_reads_as_the_default(int stored)
    {
        // The options seeded have different defaults, so one rule such as "non-zero means on"
        // cannot pass: 2 must give true for the sound and false for the hard mode.
        var store = new InMemoryPreferenceStore().Seed(PlayerOptions.SoundKey, stored).Seed(PlayerOptions.HardModeKey, stored).Seed(PlayerOptions.DarkThemeKey, stored);
        var options = new PlayerOptions(store);

        Assert.True(options.Sound);
        Assert.False(options.HardMode);
        Assert.False(options.DarkTheme);
        Assert.False(options.DarkThemeChosen, "A value the game never writes counts as a choice, so the desktop's preference is ignored.");
    }
}
