using System.Numerics;
using Raylib_cs;
using Zelmar.Platform;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// The last frame, kept in a texture the size of the window: each drawn frame paints again
/// only the rectangles that changed, and the whole picture only after a resize or when most of
/// it changed. Under a software renderer a full 1080x1920 picture costs tens of milliseconds;
/// a few tiles cost a fraction of one.
/// </summary>
internal sealed class RetainedFrame(ScreenRenderer renderer, Zelmar.Platform.Color bars) : IDisposable
{
    /// <summary>Set to 1, every frame is painted whole: the picture to compare the partial frames with.</summary>
    public const string FullRedrawVariable = "ZELMAR_FULL_REDRAW";

    private static readonly bool AlwaysFull = Environment.GetEnvironmentVariable(FullRedrawVariable) == "1";

    private readonly DamageTracker damage = new();

    // The rectangles painted since the window last got its picture.
    private readonly List<Rectangle> unshown = [];
    private RenderTexture2D target;
    private bool painted;
    private SubBufferCopy? copier;
    private bool copierSought;

    // Whether the back buffer holds something the kept frame does not (the ad's overlay), or
    // nothing reliable at all: then the whole frame goes up next time.
    private bool backBufferStale = true;
    private bool presentingWhole;

    /// <summary>The share of the window painted by the last <see cref="Update"/>, for the frame statistics.</summary>
    public float PaintedShare { get; private set; }

    /// <summary>
    /// Paints into the kept frame what changed since the last call; false when nothing shown
    /// changed, so the window's picture is still right.
    /// </summary>
    public bool Update(View root, CanvasTransform transform)
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var full = AlwaysFull || !painted;
        if (target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Raylib.LoadRenderTexture(width, height);
            full = true;
        }

        renderer.FitFonts(transform);
        var rectangles = damage.Collect(root, transform, renderer, width, height, full);
        if (rectangles.Count == 0)
        {
            PaintedShare = 0f;
            return false;
        }

        var area = 0f;
        var fill = SpritePainter.ToRaylib(bars);
        Raylib.BeginTextureMode(target);
        foreach (var r in rectangles)
        {
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            Raylib.DrawRectangleRec(r, fill);
            renderer.Draw(root, transform, r);
            Raylib.EndScissorMode();
            area += r.Width * r.Height;
            unshown.Add(r);
        }

        Raylib.EndTextureMode();
        painted = true;
        PaintedShare = area / (width * height);
        return true;
    }

    /// <summary>
    /// Starts the window's picture: puts what changed of the kept frame, pixel for pixel, on
    /// the back buffer; all of it when <paramref name="whole"/> (the window may have lost its
    /// picture) or where the back buffer cannot be trusted.
    /// </summary>
    public void Present(bool whole)
    {
        if (!copierSought)
        {
            copierSought = true;
            copier = SubBufferCopy.ForCurrentWindow();
        }

        Raylib.BeginDrawing();
        presentingWhole = whole || backBufferStale || copier is null;
        var size = new Vector2(target.Texture.Width, target.Texture.Height);

        // Copied as it is: blending it again would darken what was drawn translucent.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        if (presentingWhole)
        {
            Blit(size);
        }
        else
        {
            foreach (var r in unshown)
            {
                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                Blit(size);
                Raylib.EndScissorMode();
            }
        }

        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Ends the window's picture; <paramref name="covered"/> when something was drawn over the
    /// kept frame on the back buffer since <see cref="Present"/>.
    /// </summary>
    public void Finish(bool covered)
    {
        if (copier is null)
        {
            Raylib.EndDrawing();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            var height = target.Texture.Height;
            if (presentingWhole)
            {
                copier.Copy(new Rectangle(0, 0, target.Texture.Width, height), height);
            }
            else
            {
                foreach (var r in unshown)
                {
                    copier.Copy(r, height);
                }
            }

            Raylib.PollInputEvents();
        }

        unshown.Clear();
        backBufferStale = covered;
    }

    private void Blit(Vector2 size)
        => Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, size.X, -size.Y), Vector2.Zero, Raylib_cs.Color.White);

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
