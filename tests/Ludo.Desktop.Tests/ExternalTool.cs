/*
 * Starts a program without a shell, waits for it under a time limit and returns its exit code with
 * its output. A non-zero exit code is returned for the caller to judge, while a program that
 * cannot start or does not end in time throws.
 */
using System.Diagnostics;

namespace Ludo.Desktop.Tests;

/// <summary>Runs a program to the end and answers its exit code and what it printed (both streams together).</summary>
internal static class ExternalTool
{
    // Only a hang gets near this.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    public static (int Code, string Output) Run(string program, IEnumerable<string> arguments, IDictionary<string, string?>? environment = null, bool clearEnvironment = false)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Clearing must come before the caller's variables are set, or it would remove them too.
        if (clearEnvironment)
        {
            start.Environment.Clear();
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException($"could not run {program} (is it installed? see the README's system packages): {ex.Message}", ex);
        }

        using (process)
        {
            // Both reads start before the wait: a program that fills an unread pipe blocks, and
            // would then never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{program} did not end within {Limit.TotalMinutes} minutes");
            }

            process.WaitForExit();
            // Each result waits for its stream to end. All standard output comes first, then all
            // standard error, not in the order printed.
            return (process.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
        }
    }
}
