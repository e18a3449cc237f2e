using System.Runtime.InteropServices;
using Ludo.Game.Assets.Art;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Gives the open window the game's icon at every size of <see cref="GameIcon.Sizes"/>, so that the
/// title bar, the task list and the window switcher each pick the one that fits.
/// </summary>
/// <remarks>
/// On X11 and Windows the icon goes to the window itself; Wayland compositors take it from the
/// installed menu entry and macOS from the app bundle.
/// </remarks>
internal static class WindowIcon
{
    public static unsafe void Apply()
    {
        // A macOS window has no icon of its own (the window library would only warn); the bundle's shows in the dock.
        if (OperatingSystem.IsMacOS())
        {
            return;
        }

        var pictures = GameIcon.Sizes.Select(GameIcon.Paint).ToArray();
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
}
