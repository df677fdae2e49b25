/*
 * Checks the look and use of a single on-screen key. Each case gets its own game, sets statuses on
 * the key directly, without playing a row, and reads the colours of its face and label. Hiding is
 * tested by trying to type the letter.
 */
using Xunit;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Guessing;

public sealed class KeyboardButtonTests : IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(Status.Yellow, Status.Green, "green", "white")]
    [InlineData(Status.Green, Status.Yellow, "yellow", "white")]
    [InlineData(Status.Yellow, Status.Gray, "gray", "white")]
    [InlineData(Status.Green, Status.None, "bg_color", "default_text_color")]

    // Keys ignore the marking of a rejected word.
    [InlineData(Status.Green, Status.Wrong, "green", "white")]
    [InlineData(Status.None, Status.Wrong, "bg_color", "default_text_color")]
    public void A_key_shows_the_colours_of_the_status_it_was_given_last(Status before, Status status, string face, string label)
    {
        var key = game.Key('А');
        key.UpdateStatus(before);

        // The last status wins without any ranking: gray replaces yellow, and None takes a green
        // key back to its resting colours.
        key.UpdateStatus(status);

        Assert.Equal(status, key.GetStatus());
        Assert.Equal(ColorNames.Of(face), game.KeyFace('А').Color);
        Assert.Equal(ColorNames.Of(label), game.KeyLabel('А').Color);
    }

    [Fact]
    public void A_hidden_key_keeps_its_face_but_cannot_be_typed_until_shown_again()
    {
        var key = game.Key('П');
        key.UpdateStatus(Status.Green);

        key.Hide();

        Assert.False(game.KeyLabel('П').Enabled);
        Assert.False(key.View.GetComponent<Button>()!.Interactable);
        // The letter is tried both ways, typed and pressed on the screen. Both must fail and leave
        // the row empty.
        Assert.False(game.Type("П"));
        Assert.False(game.PressKeyOnScreen('П'));
        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.Equal(Constants.green, game.KeyFace('П').Color);

        key.Show();

        Assert.True(game.KeyLabel('П').Enabled);
        Assert.Equal(Constants.green, game.KeyFace('П').Color);
        // The white label of the green status has to survive hiding as well.
        Assert.Equal(Color.White, game.KeyLabel('П').Color);
        Assert.True(game.Type("П"));
        Assert.Equal("П", game.RowWord(0));
    }
}
