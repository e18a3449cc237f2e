using System.Buffers.Binary;
using System.IO;
using System.IO.Hashing;
using System.Text.RegularExpressions;
using Ludo.Platform.Drawing;
using Ludo.Platform.Logging;

namespace Ludo.Game.Assets;

/// <summary>
/// Painted pictures kept on disk between runs, so that a start after the first paints nothing.
/// Things to know:
/// <list type="bullet">
/// <item>One file a picture, named by the picture and the pixel size it was painted at
/// ("board.64.px"); its header holds the art's version, that pixel size, the picture's width and
/// height and a checksum of the pixels. A file of another version or size is a plain miss.</item>
/// <item>The files are outside input: a file whose header, length or checksum does not check is
/// logged once and painted again; the new file replaces it atomically (a temporary file, then a
/// rename), so a run stopped half-way never leaves a half file under the real name.</item>
/// <item>A folder that cannot be written, or files that cannot be read, are logged once; the run
/// goes on painting as before.</item>
/// <item>Paths are made only from the picture names the game asks for, never from a file's content.</item>
/// </list>
/// Safe to use from several threads at once (each picture is read and written by one).
/// </summary>
public sealed partial class PictureCache
{
    /// <summary>"LUDOPIC1": what every file of ours starts with.</summary>
    private static readonly byte[] Magic = "LUDOPIC1"u8.ToArray();

    /// <summary>Magic, version (16), pixel size, width, height (4 each), checksum (8).</summary>
    internal const int HeaderLength = 8 + 16 + 4 + 4 + 4 + 8;

    /// <summary>Larger than any picture the game paints; a header claiming more is not ours.</summary>
    private const int MaxSide = 8192;

    private readonly byte[] version;
    private readonly Log log;
    private int unwritable;
    private int unreadable;

    /// <param name="folder">Where the files live (made when first written).</param>
    /// <param name="version">The art's version: 16 bytes that change whenever the painting code does (<see cref="ArtVersion"/>).</param>
    /// <param name="pixelSize">The resolution the pictures are painted at (pixels per board cell).</param>
    /// <param name="log">Where a file that does not check, and a folder that cannot be written, are told.</param>
    public PictureCache(string folder, ReadOnlySpan<byte> version, int pixelSize, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (version.Length != 16)
        {
            throw new ArgumentException("the art's version is 16 bytes", nameof(version));
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelSize);
        Folder = folder;
        this.version = version.ToArray();
        PixelSize = pixelSize;
        this.log = log;
    }

    /// <summary>The cache of the same folder and version for pictures painted at another pixel size.</summary>
    public PictureCache AtSize(int pixelSize) => pixelSize == PixelSize ? this : new PictureCache(Folder, version, pixelSize, log);

    public string Folder { get; }

    public int PixelSize { get; }

    /// <summary>The file that holds the picture <paramref name="name"/> at this cache's pixel size.</summary>
    public string PathOf(string name)
    {
        // The names are the game's own; anything that could leave the folder is a mistake in the caller.
        if (name.Length == 0 || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) || name.StartsWith('.'))
        {
            throw new ArgumentException($"'{name}' is not a picture name the cache can keep", nameof(name));
        }

        return System.IO.Path.Combine(Folder, $"{name}.{PixelSize}.px");
    }

    /// <summary>The kept picture, or null when there is none that checks (the reason is logged when the file was there but bad).</summary>
    public PixelImage? Load(string name)
    {
        var path = PathOf(name);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderLength];
            if (file.Length < HeaderLength)
            {
                return Reject(path, $"{file.Length} bytes is shorter than its header");
            }

            file.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic))
            {
                return Reject(path, "it is not a picture file of this game");
            }

            if (!header.Slice(8, 16).SequenceEqual(version) || BinaryPrimitives.ReadInt32LittleEndian(header[24..]) != PixelSize)
            {
                // Painted by another build or at another size: not damaged, only out of date.
                return null;
            }

            var width = BinaryPrimitives.ReadInt32LittleEndian(header[28..]);
            var height = BinaryPrimitives.ReadInt32LittleEndian(header[32..]);
            if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
            {
                return Reject(path, $"its header gives a size of {width}x{height}");
            }

            var length = (long)width * height * 4;
            if (file.Length != HeaderLength + length)
            {
                return Reject(path, $"it is {file.Length} bytes long where a {width}x{height} picture takes {HeaderLength + length}");
            }

            var pixels = new byte[length];
            file.ReadExactly(pixels);
            if (XxHash3.HashToUInt64(pixels) != BinaryPrimitives.ReadUInt64LittleEndian(header[36..]))
            {
                return Reject(path, "its pixels do not match their checksum");
            }

            return new PixelImage(width, height, pixels);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Most often the whole folder is out of reach: said once, not for every picture.
            if (Interlocked.Exchange(ref unreadable, 1) == 0)
            {
                log.Info($"could not read the kept picture {path}: {ex.Message}; painting it and any other that cannot be read");
            }

            return null;
        }
    }

    /// <summary>Keeps the picture, replacing any file it had; a folder that cannot be written is logged the first time only.</summary>
    public void Store(string name, PixelImage picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var path = PathOf(name);
        if (Volatile.Read(ref unwritable) != 0)
        {
            return;
        }

        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            Span<byte> header = stackalloc byte[HeaderLength];
            Magic.CopyTo(header);
            version.CopyTo(header[8..]);
            BinaryPrimitives.WriteInt32LittleEndian(header[24..], PixelSize);
            BinaryPrimitives.WriteInt32LittleEndian(header[28..], picture.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[32..], picture.Height);
            BinaryPrimitives.WriteUInt64LittleEndian(header[36..], XxHash3.HashToUInt64(picture.Rgba));
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(header);
                file.Write(picture.Rgba);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref unwritable, 1) == 0)
            {
                log.Error($"could not keep painted pictures in {Folder}: {ex.Message}; every start paints them afresh");
            }
        }
    }

    /// <summary>
    /// How old a temporary file of ours must be to count as left by a run stopped between writing
    /// and renaming it; a younger one may be another running game's, still being written.
    /// </summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Removes the temporary files that runs stopped half-way left in the folder: only names of the
    /// form <see cref="Store"/> writes (a picture file's name, a 32-digit id, ".tmp"), at any pixel
    /// size, and only those last written more than <see cref="LeftoverAge"/> before
    /// <paramref name="nowUtc"/>. Answers how many went; a folder that is missing or cannot be read
    /// or cleaned costs nothing but the leftovers.
    /// </summary>
    public int RemoveLeftovers(DateTime nowUtc)
    {
        var removed = 0;
        try
        {
            foreach (var file in new DirectoryInfo(Folder).EnumerateFiles("*.px.*.tmp"))
            {
                if (LeftoverName().IsMatch(file.Name) && nowUtc - file.LastWriteTimeUtc > LeftoverAge && TryDelete(file.FullName))
                {
                    removed++;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // Missing (nothing was ever kept) or out of reach (said by the first Load or Store).
        }

        if (removed > 0)
        {
            log.Info($"removed {removed} temporary picture files that stopped runs left in {Folder}");
        }

        return removed;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_-][A-Za-z0-9._-]*\.[0-9]+\.px\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex LeftoverName();

    private PixelImage? Reject(string path, string reason)
    {
        log.Info($"the kept picture {path} does not check ({reason}): painting it again");
        return null;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing was written there, or the folder is not ours to clean.
            return false;
        }
    }
}
