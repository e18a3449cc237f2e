namespace Ludo.Desktop.Tests;

/// <summary>The checkout the tests were built from, found by walking up to the solution file.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ludo.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"no Ludo.sln above {AppContext.BaseDirectory}");
    }
}
