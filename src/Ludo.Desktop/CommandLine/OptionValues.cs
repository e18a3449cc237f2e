using System.Globalization;

namespace Ludo.Desktop.CommandLine;

/// <summary>
/// What each of the window's options accepts, read from its text: one reading shared by the full
/// parser (which words the errors) and the quick one for the common start (which only accepts).
/// </summary>
internal static class OptionValues
{
    /// <summary>The longest wait before a screenshot: an hour, far past any scene's start, short of a run that never ends.</summary>
    public const double LongestScreenshotDelay = 3600;

    public static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= 0;

    public static bool TrySeconds(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0 and <= LongestScreenshotDelay;

    public static bool IsPath(string text) => !string.IsNullOrWhiteSpace(text) && text.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) < 0;

    public static bool IsPng(string text) => IsPath(text) && text.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public static bool TrySpeed(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is > 0 and <= 100;

    public static bool TrySize(string text, out (int Width, int Height) size)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
        {
            size = (w, h);
            return true;
        }

        size = default;
        return false;
    }
}
