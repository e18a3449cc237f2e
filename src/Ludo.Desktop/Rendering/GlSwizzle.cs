using System.Runtime.InteropServices;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Tells the GL driver how to read a texture's channels, which the window library does not offer: a
/// one-channel texture read as white with that channel as its alpha draws exactly as a grey-and-alpha
/// one whose grey is white everywhere, in half the memory (and half the driver's work to set it up).
/// The call is GL's own, found in the system's GL library the window already uses; where it cannot
/// be found, <see cref="Available"/> is false.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = Find();

    /// <summary>Whether textures can be read as white with their red channel as alpha.</summary>
    public static bool Available => TexParameteri is not null;

    /// <summary>Makes the one-channel texture <paramref name="textureId"/> read as white with that channel as its alpha; the window must be open.</summary>
    public static void RedAsAlpha(uint textureId)
    {
        if (!Available)
        {
            throw new InvalidOperationException("GL's glTexParameteri was not found");
        }

        Raylib_cs.Rlgl.EnableTexture(textureId);
        TexParameteri(Texture2D, SwizzleR, One);
        TexParameteri(Texture2D, SwizzleG, One);
        TexParameteri(Texture2D, SwizzleB, One);
        TexParameteri(Texture2D, SwizzleA, Red);
        Raylib_cs.Rlgl.DisableTexture();
    }

    private static delegate* unmanaged<int, int, int, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var export))
            {
                return (delegate* unmanaged<int, int, int, void>)export;
            }
        }

        return null;
    }
}
