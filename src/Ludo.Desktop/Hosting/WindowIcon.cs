using System.Runtime.InteropServices;
using Ludo.Game.Assets;
using Ludo.Game.Assets.Art;
using Ludo.Platform.Drawing;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Gives the open window the game's icon at every size of <see cref="GameIcon.Sizes"/>, so that the
/// title bar, the task list and the window switcher each pick the one that fits. The pictures are
/// painted (or read from the picture cache) on any thread while the window opens; only handing them
/// to the window is done on its thread.
/// </summary>
/// <remarks>
/// On X11 and Windows the icon goes to the window itself; Wayland compositors take it from the
/// installed menu entry and macOS from the app bundle.
/// </remarks>
internal static class WindowIcon
{
    /// <summary>The icon at every size, from <paramref name="cache"/> where it was kept, else painted and kept there.</summary>
    public static PixelImage[] Pictures(PictureCache? cache) =>
        // A macOS window has no icon of its own (the window library would only warn); the bundle's shows in the dock.
        OperatingSystem.IsMacOS() ? [] : [.. GameIcon.Sizes.Select(size => Picture(cache, size))];

    /// <summary>Hands the pictures to the open window.</summary>
    public static unsafe void Apply(PixelImage[] pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Length == 0)
        {
            return;
        }

        var handles = pictures.Select(p => GCHandle.Alloc(p.Rgba, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[pictures.Length];
            for (var i = 0; i < pictures.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The window library copies the pixels, so they may be let go of straight after.
            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                handle.Free();
            }
        }
    }

    private static PixelImage Picture(PictureCache? cache, int size)
    {
        var name = $"icon.{size}";
        if (cache?.Load(name) is { } kept && kept.Width == size && kept.Height == size)
        {
            return kept;
        }

        var painted = GameIcon.Paint(size);
        cache?.Store(name, painted);
        return painted;
    }
}
