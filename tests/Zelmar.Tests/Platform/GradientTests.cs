/*
 * Checks how a Gradient is read and edited through its keys. The tests build a ramp from separate
 * colour and alpha key lists, read it with Evaluate, and change it by taking the key array,
 * altering it and handing it back to SetKeys. Two of the three start from BlackToWhite, whose
 * white key comes first in the list but later in time.
 */
using Xunit;
using Zelmar.Platform;
using Zelmar.Platform.Effects;

namespace Zelmar.Tests.Platform;

public sealed class GradientTests
{
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    // Keys given out of time order on purpose: the tile reveal edits "the first key" wherever it lies in time.
    private static Gradient BlackToWhite() => new(
        [new GradientColorKey(Color.White, 0.5f), new GradientColorKey(Black, 0f)],
        [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

    /// <summary>
    /// Colour and alpha run on their own keys: time 0.25 is halfway to white at 0.5, so gray is
    /// 0.5, but only a quarter of the way to alpha 0 at time 1, so alpha is 0.75.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.75f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.75f, 1f, 0.25f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(2f, 1f, 0f)]
    public void A_ramp_blends_between_keys_by_time_and_holds_flat_outside_them(float time, float gray, float alpha)
    {
        var color = BlackToWhite().Evaluate(time);

        Assert.Equal(gray, color.R, 5);
        Assert.Equal(gray, color.G, 5);
        Assert.Equal(gray, color.B, 5);
        Assert.Equal(alpha, color.A, 5);
    }

    [Fact]
    public void Keys_keep_the_order_they_were_given_in_so_the_first_key_can_be_re_aimed_again_and_again()
    {
        var ramp = BlackToWhite();
        var green = new Color(0f, 1f, 0f, 1f);
        var red = new Color(1f, 0f, 0f, 1f);

        // The second pass proves that index 0 is still the re-aimed key; sorting by time would
        // have put black there.
        foreach (var target in new[] { green, red })
        {
            var keys = ramp.ColorKeys;
            keys[0] = new GradientColorKey(target, 1f);
            ramp.SetKeys(keys, ramp.AlphaKeys);

            Assert.Equal(new GradientColorKey(target, 1f), ramp.ColorKeys[0]);
            Assert.Equal(new GradientColorKey(Black, 0f), ramp.ColorKeys[1]);
            // Alpha is 0 at time 1, so it is set back to 1 before comparing.
            Assert.Equal(target, ramp.Evaluate(1f).WithAlpha(1f));
        }

        // The keys handed out are a copy; changing them changes nothing until they are written back.
        ramp.ColorKeys[0] = new GradientColorKey(green, 1f);
        Assert.Equal(new GradientColorKey(red, 1f), ramp.ColorKeys[0]);
        Assert.Equal(red, ramp.Evaluate(1f).WithAlpha(1f));
    }

    [Fact]
    public void At_the_time_of_its_last_key_a_ramp_is_exactly_that_keys_colour()
    {
        var green = Color.FromBytes(114, 166, 92, 255);
        var ramp = new Gradient(
            [new GradientColorKey(Color.White, 0.5f), new GradientColorKey(green, 1f)],
            [new GradientAlphaKey(1f, 0f)]);

        // Compared without a tolerance, so a rounding error in the blend would fail here.
        Assert.Equal(green, ramp.Evaluate(1f));
    }
}
