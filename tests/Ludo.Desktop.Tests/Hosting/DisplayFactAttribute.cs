namespace Ludo.Desktop.Tests.Hosting;

/// <summary>A test that needs a real window: skipped when there is no display (run the tests under <c>xvfb-run</c> to include it).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "no display: run under xvfb-run to open the window";
        }
    }
}
