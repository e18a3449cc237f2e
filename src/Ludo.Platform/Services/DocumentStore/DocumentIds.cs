using System.Text;

namespace Ludo.Platform.Services.DocumentStore;

/// <summary>The rules a collection or document id (or a field name) must meet before it goes into a request.</summary>
internal static class DocumentIds
{
    public const int MaxBytes = 1500;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Null when <paramref name="id"/> is a usable id; otherwise why it is not.</summary>
    public static string? Problem(string? id, bool allowSlash = false)
    {
        if (string.IsNullOrEmpty(id))
        {
            return "it is empty";
        }

        if (!allowSlash && id.Contains('/', StringComparison.Ordinal))
        {
            return "it holds a \"/\"";
        }

        if (id is "." or "..")
        {
            return "it is \".\" or \"..\"";
        }

        if (id.Length >= 4 && id.StartsWith("__", StringComparison.Ordinal) && id.EndsWith("__", StringComparison.Ordinal))
        {
            return "names of the form __name__ are reserved";
        }

        int bytes;
        try
        {
            bytes = StrictUtf8.GetByteCount(id);
        }
        catch (EncoderFallbackException)
        {
            return "it is not valid Unicode text";
        }

        return bytes > MaxBytes ? $"it is {bytes} bytes long, more than {MaxBytes}" : null;
    }
}
