/*
 * Checks how CanvasTransform.Fit places the canvas in a window: as large as fits, centred, with
 * its proportions kept. Each test fits the canvas to a width and height, sends points through
 * ToWindow, in some tests back through ToCanvas, and compares them with Near. Canvas points have
 * their origin in the middle with y upwards, while window points count from the top left with y
 * downwards.
 */
using System.Numerics;
using Xunit;
using Zelmar.Desktop.Rendering;
using Zelmar.Screen;

namespace Zelmar.Desktop.Tests.Rendering;

public class CanvasTransformTests
{
    private static readonly Vector2 Canvas = ScreenBuilder.CanvasSize;
    /// <summary>
    /// On a canvas of 1080 x 1920 units the corners are (-540, 960) and (540, -960), because the
    /// origin is the centre and y grows upwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(-Canvas.X / 2f, Canvas.Y / 2f);
    private static readonly Vector2 BottomRight = new(Canvas.X / 2f, -Canvas.Y / 2f);

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
    }

    [Fact]
    public void A_wide_window_shows_the_whole_height_with_bars_left_and_right()
    {
        var fit = CanvasTransform.Fit(Canvas, 2000, 960);

        // 960 of 1920 units tall: half scale, so the 1080-unit width takes 540 of the 2000 pixels.
        Near(new Vector2(730f, 0f), fit.ToWindow(TopLeft));
        Near(new Vector2(1270f, 960f), fit.ToWindow(BottomRight));
    }

    [Fact]
    public void A_tall_window_shows_the_whole_width_with_bars_above_and_below()
    {
        // The scale is the smaller of 540/1080 and 1500/1920, so 0.5. The picture is 960 pixels
        // tall, and the 540 left over split into two bars of 270.
        var fit = CanvasTransform.Fit(Canvas, 540, 1500);

        Near(new Vector2(0f, 270f), fit.ToWindow(TopLeft));
        Near(new Vector2(540f, 1230f), fit.ToWindow(BottomRight));
    }

    [Fact]
    public void A_window_of_the_canvas_shape_is_filled_exactly()
    {
        var fit = CanvasTransform.Fit(Canvas, 1080, 1920);

        Near(Vector2.Zero, fit.ToWindow(TopLeft));
        Near(new Vector2(1080f, 1920f), fit.ToWindow(BottomRight));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1921, 1080)]
    [InlineData(333, 2001)]
    public void The_canvas_centre_is_the_window_centre_and_up_is_up(int width, int height)
    {
        var fit = CanvasTransform.Fit(Canvas, width, height);

        Near(new Vector2(width / 2f, height / 2f), fit.ToWindow(Vector2.Zero));
        Assert.True(fit.ToWindow(new Vector2(0f, 100f)).Y < height / 2f, "Canvas y grows upwards, window y downwards.");
    }

    [Theory]
    [InlineData(540, 960, -540f, 960f)]
    [InlineData(1921, 1080, 123.5f, -700f)]
    [InlineData(333, 2001, 0f, -236f)]
    public void A_point_comes_back_where_it_started(int width, int height, float x, float y)
    {
        var fit = CanvasTransform.Fit(Canvas, width, height);
        var point = new Vector2(x, y);

        Near(point, fit.ToCanvas(fit.ToWindow(point)));
    }

    [Theory]
    [InlineData(540, 960, 2f, 400f, -700f)]
    [InlineData(1080, 1920, 2f, -510f, 900f)]
    [InlineData(1920, 1080, 1.5f, 0f, -236f)]
    public void On_a_high_density_screen_the_pointer_in_points_lands_on_what_was_painted_in_pixels(int pointWidth, int pointHeight, float density, float x, float y)
    {
        // The frame is painted in pixels, the window library reports the pointer in points.
        var painted = CanvasTransform.Fit(Canvas, (int)(pointWidth * density), (int)(pointHeight * density));
        var pointer = painted.InPoints(density);
        var point = new Vector2(x, y);

        // For 540 x 960 points at density 2, canvas point (400, -700) is painted at pixel (940,
        // 1660), which is (470, 830) in points; ToCanvas must lead back from there.
        Near(point, pointer.ToCanvas(painted.ToWindow(point) / density));
        Near(CanvasTransform.Fit(Canvas, pointWidth, pointHeight).ToWindow(point), pointer.ToWindow(point));
    }
}
