using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ludo-settings-").FullName;

    private string PathOf(string name = "settings.json") => Path.Combine(folder, "nested", name);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ValuesSurviveAReopenAndNoTemporaryFileIsLeft()
    {
        var path = PathOf();
        var store = new SettingsStore(path, Log.Silent);
        Assert.Equal(0, store.GetInt("coin"));
        Assert.Equal("", store.GetString("name"));
        store.SetInt("coin", 500);
        store.SetString("name", "Zoë");
        store.SetString("url", "https://example.test/p.png");
        store.DeleteKey("url");

        var reopened = new SettingsStore(path, Log.Silent);
        Assert.Equal(500, reopened.GetInt("coin"));
        Assert.Equal("Zoë", reopened.GetString("name"));
        Assert.False(reopened.HasKey("url"));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"coin\": \"many\"}}")]
    public void ACorruptFileIsKeptAsideLoggedAndReplacedByEmptySettings(string content)
    {
        var path = PathOf();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        var store = new SettingsStore(path, log, () => new DateTimeOffset(2026, 12, 23, 4, 5, 6, TimeSpan.Zero));
        Assert.False(store.HasKey("coin"));
        var aside = path + ".corrupt-20261223-040506";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Line.Contains(aside, StringComparison.Ordinal));

        store.SetInt("coin", 7);
        Assert.Equal(7, new SettingsStore(path, Log.Silent).GetInt("coin"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void AnIntegerAndAStringNeverShareAKey()
    {
        var store = new SettingsStore(PathOf(), Log.Silent);
        store.SetInt("id", 5);
        store.SetString("id", "abc");
        var reopened = new SettingsStore(PathOf(), Log.Silent);
        Assert.Equal(0, reopened.GetInt("id"));
        Assert.Equal("abc", reopened.GetString("id"));
    }
}
