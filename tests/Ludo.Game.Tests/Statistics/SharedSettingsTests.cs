/*
 * Runs two child processes against one settings file and checks that the dice history read back
 * holds what both report plus one roll counted beforehand. Each child prints "ready", the test
 * then writes the start file, and each child answers "counted N" and exits with code 0. Both get
 * the same two paths, in a temporary folder, and differ only in their seed.
 */
using System.Diagnostics;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Game.Statistics;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Game.Tests.Statistics;

/// <summary>Two running copies of the game on one settings file: separate processes, the real file and its lock.</summary>
[Collection(NothingShared.Name)]
public sealed class SharedSettingsTests
{
    // Only a hang gets near this.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task TwoCopiesCountingRollsIntoOneSettingsFileAtOnceLoseNone()
    {
        using var folder = new TempFolder();
        var settings = folder.File("settings.json");
        var start = folder.File("start");

        // What an earlier run counted stays under what these two add.
        var before = new SettingsStore(settings, Log.Silent);
        DiceHistory.Add(before, 0, 6);
        before.Flush();

        var copies = new[] { Copy(settings, start, seed: 1), Copy(settings, start, seed: 2) };
        try
        {
            // Both copies must be up before the start file appears, or one could finish before the
            // other begins and their writes would not overlap.
            foreach (var copy in copies)
            {
                Assert.Equal("ready", await copy.StandardOutput.ReadLineAsync().WaitAsync(Limit));
            }

            await System.IO.File.WriteAllTextAsync(start, "");
            var counted = 0;
            foreach (var copy in copies)
            {
                var said = await copy.StandardOutput.ReadLineAsync().WaitAsync(Limit);
                await copy.WaitForExitAsync().WaitAsync(Limit);
                Assert.True(copy.ExitCode == 0, await copy.StandardError.ReadToEndAsync());
                Assert.StartsWith("counted ", said, StringComparison.Ordinal);
                counted += int.Parse(said!["counted ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            }

            // A new store, since the one above was opened before the copies wrote.
            var history = DiceHistory.Read(new SettingsStore(settings, Log.Silent));
            Assert.Equal(1 + counted, history.Sum(colour => colour.Sum()));
        }
        finally
        {
            // After a failed assertion or a timeout a copy may still be running, and disposing a
            // Process does not end it.
            foreach (var copy in copies)
            {
                if (!copy.HasExited)
                {
                    copy.Kill();
                }

                copy.Dispose();
            }
        }
    }

    private static Process Copy(string settings, string start, int seed)
    {
        var program = System.IO.Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "SettingsCopy.exe" : "SettingsCopy");
        // Redirecting the output, which carries the "ready" and "counted" lines, requires
        // UseShellExecute to be off.
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { settings, start, "300", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(argument);
        }

        return Process.Start(info)!;
    }
}
