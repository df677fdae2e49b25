/*
 * Checks that the Latin option changes what labels show while the game goes on working in
 * Cyrillic. A label keeps its Cyrillic Text and gives the Latin form as DisplayText, so the tests
 * compare the two, and also look at the answer, the guesses and the analytics. Most games start
 * with the option already seeded in the store; one switches it during play. A walk over the whole
 * view tree finds labels left in Cyrillic, and the last test follows a shared result out of the
 * game.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

public sealed class LatinScriptTests
{
    /// <summary>
    /// The option is seeded before the harness starts, so the first texts are already shown in
    /// Latin. With screenDialogs on, a shared result goes to the clipboard and a toast; with it
    /// off, to the share sheet.
    /// </summary>
    private static GameHarness InLatin(bool screenDialogs = false, string? dailyAnswer = "ПУДЕР")
        => new(new HarnessOptions
        {
            Store = new InMemoryPreferenceStore().Seed(PlayerOptions.LatinKey, 1),
            ScreenDialogs = screenDialogs,
            DailyAnswer = dailyAnswer,
        });

    /// <summary>
    /// The range is the Unicode Cyrillic block. Testing only А to Я would miss Ђ, Ј, Љ, Њ, Ћ and Џ,
    /// which lie before А.
    /// </summary>
    private static bool IsCyrillic(char c) => c is >= '\u0400' and <= '\u04FF';

    /// <summary>
    /// Builds the path from the root down by recursion, so that a failure names the place of the
    /// label and not just its view.
    /// </summary>
    private static string PathOf(View view) => view.Parent is { } parent ? PathOf(parent) + "/" + view.Name : view.Name;

    /// <summary>
    /// Walks depth first, a view's own labels before those of its children, and does not ask
    /// whether a view is shown. That is how texts waiting on hidden panels get checked.
    /// </summary>
    private static IEnumerable<(View View, Label Label)> Labels(View view)
    {
        foreach (var component in view.Components)
        {
            if (component is Label label)
            {
                yield return (view, label);
            }
        }

        foreach (var child in view.Children)
        {
            foreach (var found in Labels(child))
            {
                yield return found;
            }
        }
    }

    // Every label of the screen, shown or waiting on a hidden panel, in the state the game is in now.
    private static void AssertNoCyrillicShown(GameHarness game, string when)
    {
        // DisplayText is the one to test: Text stays Cyrillic with the option on and would fail
        // here on every run.
        var cyrillic = Labels(game.Stage.Root)
            .Where(static l => l.Label.DisplayText.Any(IsCyrillic))
            .Select(static l => $"{PathOf(l.View)}: \"{l.Label.DisplayText}\"")
            .ToList();
        Assert.True(cyrillic.Count == 0, $"{when}, labels still in Cyrillic:\n{string.Join('\n', cyrillic)}");
    }

    /// <summary>
    /// The case of a joined letter depends on its word: Љ alone gives "Lj", ЉУБАВ gives "LJUBAV"
    /// and Љубав gives "Ljubav". In КОЊ the joined letter comes last, so the capitals before it
    /// must decide. Digits, punctuation, line breaks and emoji pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Љ", "Lj")]
    [InlineData("Њ", "Nj")]
    [InlineData("Џ", "Dž")]
    [InlineData("Ђ", "Đ")]
    [InlineData("ЉУБАВ", "LJUBAV")]
    [InlineData("Љубав", "Ljubav")]
    [InlineData("КОЊ", "KONJ")]
    [InlineData("ЏЕП и џеп", "DŽEP i džep")]
    [InlineData("ЋЕЋА, ЧАЂАВ, ЖШЦХ", "ĆEĆA, ČAĐAV, ŽŠCH")]
    [InlineData("АБВГДЕЗИЈКЛМНОПРСТУФ", "ABVGDEZIJKLMNOPRSTUF")]
    [InlineData("Реч мора имати пет (5) слова", "Reč mora imati pet (5) slova")]
    [InlineData("Резултат је копиран. Налепи га где желиш!", "Rezultat je kopiran. Nalepi ga gde želiš!")]
    [InlineData("Још једном ESC за излаз.", "Još jednom ESC za izlaz.")]
    [InlineData("Већ сте имали реч ЊУШКА!", "Već ste imali reč NJUŠKA!")]
    [InlineData("'Зелмар - Погоди реч' за  14.3.2022: 2/6\n🟢🟡⚫", "'Zelmar - Pogodi reč' za  14.3.2022: 2/6\n🟢🟡⚫")]
    [InlineData("Дневна реч\n- Одиграно : 0", "Dnevna reč\n- Odigrano : 0")]
    public void Cyrillic_becomes_Latin_letter_by_letter_with_the_case_of_the_word(string cyrillic, string latin)
        => Assert.Equal(latin, SerbianLatin.Transliterate(cyrillic));

    [Fact]
    public void With_the_option_on_no_label_shows_Cyrillic_through_a_refused_word_a_win_the_statistics_and_the_other_games()
    {
        using var game = InLatin(screenDialogs: true);
        AssertNoCyrillicShown(game, "On the board of the daily game");

        game.Type("ЉУБАВ");
        game.Enter();
        Assert.True(game.ToastShown);
        AssertNoCyrillicShown(game, "With a word refused");

        // The refused word stays in its row, so its letters must be erased before the next word
        // can be typed.
        for (var i = 0; i < GameManager.WORD_LENGTH; i++)
        {
            game.Backspace();
        }

        game.PlayRows(["АКОРД", "ПУДЕР"]);
        // The end-game panel comes up only some time after the winning row, so the clock has to
        // move on first.
        game.Advance(2);
        Assert.True(game.IsShown("EndGamePopup"));
        AssertNoCyrillicShown(game, "On the end-game panel of a won daily game");

        game.Click("EndGamePopup/ShareButton");
        AssertNoCyrillicShown(game, "With the result shared");
        game.CloseEndGamePanel();
        game.Click("Header/StatsButton");
        AssertNoCyrillicShown(game, "With the statistics open");
        game.Click("StatsPopup/CloseButton");

        game.PressLetterGameButton();
        game.Advance(1);
        AssertNoCyrillicShown(game, "In the letter game");
    }

    [Fact]
    public void Tiles_keys_the_title_and_a_toast_show_Latin_while_the_game_keeps_and_sends_Cyrillic()
    {
        using var game = InLatin();

        Assert.Equal("Pogodi reč za dan 14.3.2022", game.GameManager.statusTitle.DisplayText);
        // A key shows one letter by itself, hence "Lj" and not "LJ", although the letter behind it
        // is a capital.
        Assert.Equal(
            ("Lj", "Nj", "Dž", "Đ", "Š", "Ž"),
            (game.KeyLabel('Љ').DisplayText, game.KeyLabel('Њ').DisplayText, game.KeyLabel('Џ').DisplayText,
                game.KeyLabel('Ђ').DisplayText, game.KeyLabel('Ш').DisplayText, game.KeyLabel('Ж').DisplayText));

        game.Type("ЉУБАВ");
        game.Enter();
        Assert.Equal("Reč LJUBAV ne postoji u bazi!", game.Label("WrongGuessWordPopup/Text").DisplayText);
        // The same tile read twice: its label is Latin, while the letter the game holds is still
        // Љ.
        Assert.Equal(("Lj", "Љ"), (game.TileLabel(0, 0).DisplayText, game.TileLetter(0, 0)));
        for (var i = 0; i < GameManager.WORD_LENGTH; i++)
        {
            game.Backspace();
        }

        Assert.True(game.Play("ЊУШКА"));
        // Five Cyrillic letters fill five tiles however long their Latin form is, so Ш stays in
        // column 2 although "NJUŠKA" has six letters.
        Assert.Equal(("Nj", "Š"), (game.TileLabel(0, 0).DisplayText, game.TileLabel(0, 2).DisplayText));
        Assert.Equal("ЊУШКА", game.RowWord(0));
        Assert.Equal("ЊУШКА", game.Analytics.Named("zelmarGuess")[^1]["zelmarGuessWord"]);

        game.Play("ПУДЕР");
        game.Advance(2);
        var title = game.Label("EndGamePopup/Title");
        Assert.Equal(("Честитамо!", "Čestitamo!"), (title.Text, title.DisplayText));
        Assert.Equal("ПУДЕР", game.GameManager.answer);
        Assert.Equal("ПУДЕР", game.Analytics.Named("zelmarEndGame")[^1]["zelmarCorrectWord"]);
    }

    [Fact]
    public void The_switch_takes_effect_at_once_both_ways_without_a_restart()
    {
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = "ПУДЕР" });
        Assert.Equal("Погоди реч за дан 14.3.2022", game.GameManager.statusTitle.DisplayText);
        game.Type("ЉУ");
        // Marks the stage as drawn before the switch, so that the redraw asked for below is put
        // down to the option and not to the typing.
        game.Stage.Drawn();

        game.GameManager.Options.Latin = true;

        Assert.True(game.Stage.NeedsRedraw);
        Assert.Equal(("Pogodi reč za dan 14.3.2022", "Lj"), (game.GameManager.statusTitle.DisplayText, game.TileLabel(0, 0).DisplayText));
        AssertNoCyrillicShown(game, "Right after the switch");

        game.GameManager.Options.Latin = false;

        Assert.Equal(("Погоди реч за дан 14.3.2022", "Љ"), (game.GameManager.statusTitle.DisplayText, game.TileLabel(0, 0).DisplayText));
    }

    [Fact]
    public void A_shared_result_goes_out_in_Latin_and_the_clipboard_says_so_in_Latin()
    {
        // The block disposes of the first game before the second one starts with the other way of
        // sharing.
        using (var game = InLatin())
        {
            game.PlayRows(["АКОРД", "ПУДЕР"]);
            game.Advance(2);
            game.Click("EndGamePopup/ShareButton");

            var shared = Assert.Single(game.ShareSheet.Shared);
            // АКОРД against ПУДЕР gives three black marks for А, К and О, then two yellow ones,
            // since Р and Д are in the answer at other places. The winning second row makes it
            // 2/6.
            Assert.Equal(("'Zelmar - Pogodi reč' za  14.3.2022: 2/6\n⚫⚫⚫🟡🟡\n🟢🟢🟢🟢🟢\n", "Zelmar"), (shared.Text, shared.Title));
        }

        using var desktop = InLatin(screenDialogs: true);
        desktop.PlayRows(["АКОРД", "ПУДЕР"]);
        desktop.Advance(2);
        desktop.Click("EndGamePopup/ShareButton");

        Assert.StartsWith("'Zelmar - Pogodi reč' za  14.3.2022: 2/6\n", Assert.Single(desktop.Clipboard.Texts), StringComparison.Ordinal);
        Assert.Equal("Rezultat je kopiran. Nalepi ga gde želiš!", desktop.Label("WrongGuessWordPopup/Text").DisplayText);
    }
}
