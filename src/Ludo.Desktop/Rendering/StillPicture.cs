using System.Runtime.InteropServices;
using Ludo.Desktop.Layout;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// A copy of the view's pixels kept on the GPU between frames: the still layer of
/// <see cref="LayerPlan"/>. The still part is drawn on the window as usual, its pixels copied aside
/// as they are (the GPU's framebuffer copy), and later drawn back one texel to a pixel with blending
/// off in place of drawing it again, so the window shows exactly the pixels it would have drawn.
/// (Painting the still part into a texture instead would not do: blending into another pixel format
/// rounds differently, by one step here and there.)
/// Things to know: it is not used for a multisampled window (the copy would lose the samples). Both
/// copies are made between BeginDrawing and EndDrawing, inside the view's scissor.
/// </summary>
internal sealed partial class StillPicture(Log log) : IDisposable
{
    private const int BlendOne = 1;
    private const int BlendZero = 0;
    private const int BlendAdd = 0x8006;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint AnyFramebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D target;
    private bool hasTarget;
    private bool failed;

    /// <summary>Whether pixels can be kept at all (false once the GPU refused: then every frame is drawn in full).</summary>
    public bool Usable => !failed;

    /// <summary>Copies what the view shows now aside; false (and nothing kept) when the GPU gives no room for it.</summary>
    public bool Keep(ViewRect view)
    {
        if (!Fit(view.Width, view.Height))
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var bottom = Raylib.GetRenderHeight() - view.Y - view.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        // The window's scissor (the view, in window rows) would clip the copy's rows in the kept picture.
        Rlgl.DisableScissorTest();
        BlitFramebuffer(view.X, bottom, view.X + view.Width, bottom + view.Height, 0, 0, view.Width, view.Height, ColorBufferBit);
        Rlgl.EnableScissorTest();
        Rlgl.BindFramebuffer(AnyFramebuffer, 0);
        return true;
    }

    /// <summary>Puts the pixels kept by <see cref="Keep"/> back on the view, replacing what is there.</summary>
    public void Show(ViewRect view)
    {
        // Drawn as a picture, one texel to a pixel with blending off, rather than copied back: a copy
        // into the window makes a software renderer finish and restart its frame, a drawing does not.
        Rlgl.SetBlendFactors(BlendOne, BlendZero, BlendAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Kept bottom row first, as the window stores it: a negative height turns it the right way up.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, view.Width, -view.Height), new System.Numerics.Vector2(view.X, view.Y), Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
    }

    private bool Fit(int width, int height)
    {
        if (failed)
        {
            return false;
        }

        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height)
        {
            return true;
        }

        Dispose();
        target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            log.Info("the GPU gave no room to keep the still part of the picture in; every frame is drawn in full");
            failed = true;
            return false;
        }

        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        hasTarget = true;
        return true;
    }

    // The window library's own binding of this call takes no arguments; the native one takes the
    // corners of both rectangles (x0, y0, x1, y1, bottom-left origin) and the buffers to copy.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
