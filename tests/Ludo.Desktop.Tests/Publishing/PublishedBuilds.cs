namespace Ludo.Desktop.Tests.Publishing;

/// <summary>
/// The game published by build/publish.sh for Linux and for Windows, once for all the tests that
/// look at what a player downloads, into folders removed afterwards.
/// </summary>
public sealed class PublishedBuilds : IDisposable
{
    private readonly Hosting.TempFolder folder = new();

    public PublishedBuilds()
    {
        // One after the other: both restore the same project.
        Linux = Publish("linux-x64");
        Windows = Publish("win-x64");
    }

    public string Linux { get; }

    public string Windows { get; }

    public void Dispose() => folder.Dispose();

    private string Publish(string rid)
    {
        var output = folder.File(rid);
        var (code, log) = ExternalTool.Run("bash", [Path.Combine(Repository.Root, "build", "publish.sh"), rid, output]);
        Assert.True(code == 0, $"build/publish.sh {rid} failed:\n{log}");
        return output;
    }
}
