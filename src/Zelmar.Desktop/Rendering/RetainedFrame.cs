using System.Numerics;
using Raylib_cs;
using Zelmar.Desktop.Linux;
using Zelmar.Platform;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// The last frame, kept: each drawn frame paints again only the rectangles that changed, and
/// the whole picture only after a resize, after something was drawn over it, or when most of it
/// changed. Under a software renderer a full 1080x1920 picture costs tens of milliseconds; a few
/// tiles cost a fraction of one.
/// </summary>
/// <remarks>
/// Where the window can take parts of the back buffer without a swap (Mesa's software renderer
/// can), the back buffer itself is the kept frame and only the painted rectangles go to the
/// window. That renderer sizes its buffers to the window only at a swap, so after every change
/// of size one swap comes first and the frame is painted whole at the new size. Elsewhere a
/// swap leaves the back buffer undefined, so the frame is kept in a texture the size of the
/// window and put up whole each time: at 1080x1920 that texture and its depth buffer are 16 MiB
/// more. The swap after a change of size comes first there too, for the renderers that take the
/// window's size only at a swap without offering the copy (Mesa's under wine).
/// </remarks>
/// <param name="renderer">What paints the views.</param>
/// <param name="madeAt">The window's size when its graphics context was made, which is the size its back buffer has until the first swap.</param>
internal sealed class RetainedFrame(ScreenRenderer renderer, (int Width, int Height) madeAt) : IDisposable
{
    /// <summary>Set to 1, every frame is painted whole: the picture to compare the partial frames with.</summary>
    public const string FullRedrawVariable = "ZELMAR_FULL_REDRAW";

    /// <summary>Set to 1, the frame is kept in a texture even where the back buffer could keep it, as on a GPU.</summary>
    public const string TextureVariable = "ZELMAR_FRAME_IN_TEXTURE";

    private static readonly bool AlwaysFull = Environment.GetEnvironmentVariable(FullRedrawVariable) == "1";
    private static readonly bool InTexture = Environment.GetEnvironmentVariable(TextureVariable) == "1";

    private readonly DamageTracker damage = new();

    // The rectangles painted since the window last got its picture.
    private readonly List<Rectangle> unshown = [];
    private SubBufferCopy? copier;
    private bool copierSought;
    private RenderTexture2D target;
    private (int Width, int Height) size;
    private float density = 1f;

    // The window size the back buffer was made or last swapped at, which is the size it has: a
    // window still at the size it was made at needs no swap before its first picture.
    private (int Width, int Height) swappedAt = madeAt;
    private bool painted;
    private Palette? paintedIn;
    private bool drawing;
    private bool presentingWhole;

    /// <summary>Whether the picture on the window is not the kept frame, and the next frame must put it up again whole.</summary>
    public bool Stale { get; private set; }

    /// <summary>
    /// Paints into the kept frame what changed since the last call, the ring of the
    /// <paramref name="focused"/> button over it; false when nothing shown changed, so the
    /// window's picture is still right. A new palette changes every pixel, the bars around the
    /// canvas too, so the frame is painted whole in it. So is it after the window library
    /// reported a new size (<paramref name="resized"/>), which is when the drawing takes it: a
    /// size asked for by the game is reported at once but drawn at only after that report.
    /// </summary>
    public bool Update(View root, Palette palette, CanvasTransform transform, Button? focused, bool resized)
    {
        if (!copierSought)
        {
            copierSought = true;
            copier = InTexture ? null : SubBufferCopy.ForCurrentWindow();
        }

        density = WindowPixels.Density;
        var now = WindowPixels.Size(density);
        if (resized || now != swappedAt)
        {
            // The swap makes the renderer take the window's new size at the next draw; what it
            // puts up is the old picture, which the whole new one replaces in this same frame.
            // Without it the first picture of a window sized after it opened would go up in
            // buffers of the size it opened at: cut off and shifted down.
            Raylib.SwapScreenBuffer();
            swappedAt = now;
            painted &= copier is null;
        }

        var full = AlwaysFull || !painted || resized || now != size || palette != paintedIn;
        paintedIn = palette;
        if (copier is null && (target.Texture.Width, target.Texture.Height) != now)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Raylib.LoadRenderTexture(now.Item1, now.Item2);
        }

        size = now;
        renderer.FitFonts(transform);
        var rectangles = damage.Collect(root, transform, renderer, size.Width, size.Height, full, FocusRing.Bounds(focused, transform));
        if (rectangles.Count == 0)
        {
            return false;
        }

        var fill = SpritePainter.ToRaylib(palette[Tone.Page]);
        if (copier is null)
        {
            Raylib.BeginTextureMode(target);
        }
        else
        {
            Begin();
        }

        foreach (var r in rectangles)
        {
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            if (fill.A == 255)
            {
                // A clear keeps to the scissor, and one of the whole buffer is the renderer's
                // fast path: under llvmpipe a whole window's quad costs milliseconds more.
                Raylib.ClearBackground(fill);
            }
            else
            {
                Raylib.DrawRectangleRec(r, fill);
            }
            renderer.Draw(root, transform, r);
            FocusRing.Draw(focused, transform);
            Raylib.EndScissorMode();
            unshown.Add(r);
        }

        if (copier is null)
        {
            Raylib.EndTextureMode();
        }

        painted = true;
        return true;
    }

    /// <summary>
    /// Puts the kept frame on the back buffer, pixel for pixel, where it is not there already;
    /// <paramref name="whole"/> when the window may have lost its picture. What is drawn after
    /// this goes over the frame, until <see cref="Finish"/>.
    /// </summary>
    public void Present(bool whole)
    {
        Begin();
        presentingWhole = whole;
        if (copier is not null)
        {
            return;
        }

        // Copied as it is: blending it again would darken what was drawn translucent.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Painted in pixels, put up in the window's points: on a high-density screen each point is several pixels.
        var (width, height) = (target.Texture.Width, target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width / density, height / density), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Sends the picture to the window; <paramref name="covered"/> when something was drawn
    /// over the kept frame since <see cref="Present"/>.
    /// </summary>
    public void Finish(bool covered)
    {
        drawing = false;
        if (copier is null)
        {
            Raylib.EndDrawing();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Stale = !copier.BuffersMatch(size.Width, size.Height);
            if (Stale)
            {
                // The window changed size under this frame: nothing drawn for the old size is
                // copied, and the next frame swaps and paints whole at the new one.
                swappedAt = default;
            }
            else if (presentingWhole || covered)
            {
                copier.Copy(new Rectangle(0, 0, size.Width, size.Height), size.Width, size.Height);
            }
            else
            {
                foreach (var r in unshown)
                {
                    copier.Copy(r, size.Width, size.Height);
                }
            }

            Raylib.PollInputEvents();

            // What was drawn over the back buffer is not the game's: the next frame paints it whole.
            painted &= !covered;
        }

        unshown.Clear();
    }

    private void Begin()
    {
        if (!drawing)
        {
            drawing = true;
            Raylib.BeginDrawing();
        }
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
