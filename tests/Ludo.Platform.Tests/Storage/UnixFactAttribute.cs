namespace Ludo.Platform.Tests.Storage;

/// <summary>A test of what only Unix file systems have (links a user may make, permission bits): skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "symbolic links and permission bits as Unix has them";
        }
    }
}
