using System.ComponentModel;
using System.Diagnostics;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Finds the DejaVu Sans files on this machine: first in the usual font folders of Linux
/// distributions, macOS and Windows, then by asking fontconfig. Only DejaVu Sans itself is taken;
/// fontconfig's stand-in for a missing family is refused, so a machine without the font falls back
/// to Raylib's own font in a way that is plain to see.
/// </summary>
public static class FontLocator
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
    ];

    /// <summary>The file of the regular or bold face, or null when this machine has none.</summary>
    /// <param name="bold">The bold face rather than the regular one.</param>
    /// <param name="exists">Whether a file exists (tests pass their own).</param>
    /// <param name="fontconfig">Answers fontconfig's file for a pattern, or null (tests pass their own).</param>
    public static string? Find(bool bold, Func<string, bool>? exists = null, Func<string, string?>? fontconfig = null)
    {
        exists ??= File.Exists;
        fontconfig ??= AskFontconfig;
        var name = bold ? BoldFile : RegularFile;
        foreach (var folder in Folders)
        {
            if (string.IsNullOrEmpty(folder))
            {
                continue;
            }

            var candidate = Path.Combine(folder, name);
            if (exists(candidate))
            {
                return candidate;
            }
        }

        var answer = fontconfig(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans")?.Trim();
        if (!string.IsNullOrEmpty(answer) && string.Equals(Path.GetFileName(answer), name, StringComparison.OrdinalIgnoreCase) && exists(answer))
        {
            return answer;
        }

        return null;
    }

    /// <summary>Runs <c>fc-match -f %{file} PATTERN</c>; null when fontconfig is missing or slow.</summary>
    public static string? AskFontconfig(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            // The answer is one short line, far below what the pipe holds, so waiting before reading cannot stall.
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? process.StandardOutput.ReadToEnd() : null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
