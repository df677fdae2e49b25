/*
 * Pins the on-screen keyboard grid and the alphabet that a WordManager holds straight after
 * construction, using one shared instance that the tests only read. Two tests compare exact code
 * points, position by position; the third ties grid and alphabet together, so a letter changed in
 * one must change in the other.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;
using Zelmar.Tests.Harness;
using Zelmar.WordData;

namespace Zelmar.Tests.WordData;

public sealed class KeyboardLayoutTests
{
    // Nothing loaded: the layout and the alphabet are there from construction on.
    private static readonly WordManager Fresh = new(new InMemoryResources(), NullLogger<WordManager>.Instance);

    // Written as code points, so that a Latin look-alike in the source cannot hide behind its glyph.
    [Theory]
    [InlineData(0, new[] { 0x0409, 0x040A, 0x0415, 0x0420, 0x0422, 0x0417, 0x0423, 0x0418, 0x041E, 0x041F, 0x0428, 0x0402 })]
    [InlineData(1, new[] { 0x0410, 0x0421, 0x0414, 0x0424, 0x0413, 0x0425, 0x0408, 0x041A, 0x041B, 0x0427, 0x040B, 0x0416 })]
    [InlineData(2, new[] { 0x007E, 0x007E, 0x007E, 0x040F, 0x0426, 0x0412, 0x0411, 0x041D, 0x041C, 0x007E, 0x007E, 0x007E })]
    public void Keyboard_rows_hold_the_serbian_layout(int row, int[] codePoints)
    {
        // The size is checked separately because the comparison below reads just twelve columns
        // and would miss extra ones.
        Assert.Equal(3, Fresh.keyboardLetter.GetLength(0));
        Assert.Equal(12, Fresh.keyboardLetter.GetLength(1));
        var actual = Enumerable.Range(0, 12).Select(col => (int)Fresh.keyboardLetter[row, col]);
        Assert.Equal(codePoints, actual);
    }

    [Fact]
    public void Letters_are_the_thirty_letters_in_alphabet_order()
    {
        // Alphabet order is not code point order: 0x0402 follows 0x0414 here, so sorting the
        // letters would break this test.
        int[] alphabet =
        [
            0x0410, 0x0411, 0x0412, 0x0413, 0x0414, 0x0402, 0x0415, 0x0416, 0x0417, 0x0418,
            0x0408, 0x041A, 0x041B, 0x0409, 0x041C, 0x041D, 0x040A, 0x041E, 0x041F, 0x0420,
            0x0421, 0x0422, 0x040B, 0x0423, 0x0424, 0x0425, 0x0426, 0x0427, 0x040F, 0x0428,
        ];

        Assert.Equal(alphabet, Fresh.letters.Select(static c => (int)c));
    }

    [Fact]
    public void Every_letter_has_exactly_one_key_and_every_key_is_a_cyrillic_capital()
    {
        // Tilde (0x007E) marks a cell without a key: 36 cells less six tildes leave 30.
        var keys = Fresh.keyboardLetter.Cast<char>().Where(static c => c != '~').ToList();

        Assert.Equal(30, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Both sides are sorted because keys come out in layout order, letters in alphabet order.
        Assert.Equal(Fresh.letters.Order(), keys.Order());
        Assert.All(keys, static c => Assert.True(c is >= '\u0400' and <= '\u042F', $"U+{(int)c:X4} is not a Cyrillic capital"));
    }
}
