using System.IO.Hashing;

namespace Ludo.Game.Assets;

/// <summary>
/// The version of the game's pictures, for <see cref="PictureCache"/>: a hash of the build ids
/// (module version ids) of the assemblies whose code paints them, the game's, the engine's and the
/// drawing library's. A build id changes with any change to an assembly's code or to what it
/// references, so no edit to a painter can be forgotten the way a hand-kept number can; the price is
/// one repaint after an update that changed only other code.
/// </summary>
public static class ArtVersion
{
    private static readonly Lazy<byte[]> Value = new(() => Of(
        typeof(ArtVersion).Assembly.ManifestModule.ModuleVersionId,
        typeof(Ludo.Platform.Drawing.PixelImage).Assembly.ManifestModule.ModuleVersionId,
        typeof(SkiaSharp.SKCanvas).Assembly.ManifestModule.ModuleVersionId));

    /// <summary>This build's version (16 bytes).</summary>
    public static ReadOnlySpan<byte> Current => Value.Value;

    /// <summary>The version made of these build ids, in order.</summary>
    public static byte[] Of(params Guid[] buildIds)
    {
        var bytes = new byte[buildIds.Length * 16];
        for (var i = 0; i < buildIds.Length; i++)
        {
            buildIds[i].TryWriteBytes(bytes.AsSpan(i * 16));
        }

        return XxHash128.Hash(bytes);
    }
}
