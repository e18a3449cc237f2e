/*
 * Checks how ServiceSettings.FromEnvironment turns environment variables into settings: the
 * defaults, the overrides, the precedence of the emulator host and the handling of values that do
 * not fit. Variables are handed in as a dictionary or a lookup function, so the real environment
 * of the process is not involved and tests cannot disturb one another. The tests of refused values
 * also pass a Log with a MemoryLogSink and read back what was written. The last test guards the
 * client token, which must stay out of both ToString and the log.
 */
using Ludo.Platform.Logging;
using Ludo.Platform.Services;

namespace Ludo.Platform.Tests.Services;

public class ServiceSettingsTests
{
    [Fact]
    public void WithoutVariablesTheReleaseDefaultsHoldAndNothingNeedingAKeyIsConfigured()
    {
        var settings = ServiceSettings.FromEnvironment(new Dictionary<string, string>());

        // This compares the settings as a whole; the literals after it pin the values themselves,
        // which a comparison with Defaults would not notice if Defaults changed.
        Assert.Equal(ServiceSettings.Defaults, settings);
        Assert.Equal(new Uri("https://graph.facebook.com/"), settings.GraphUrl);
        Assert.Equal("v25.0", settings.GraphVersion);
        Assert.Equal(TimeSpan.FromSeconds(15), settings.InternetCheckTimeout);
        Assert.Equal(("house-banner", "house-interstitial", "house-rewarded"), (settings.BannerAdUnit, settings.InterstitialAdUnit, settings.RewardedAdUnit));
        Assert.False(settings.IsFacebookConfigured);
        Assert.False(settings.IsFirestoreConfigured);
        Assert.Empty(settings.FacebookClientToken);
    }

    [Fact]
    public void EveryVariableOverridesItsSetting()
    {
        // Some values are also normalised on the way: 0.25 is a fraction of a second, the graph
        // address gains its final slash, and the token loses the blanks around it.
        var settings = ServiceSettings.FromEnvironment(new Dictionary<string, string>
        {
            ["LUDO_INTERNET_CHECK_URL"] = "http://127.0.0.1:1234/check",
            ["LUDO_INTERNET_CHECK_TIMEOUT"] = "0.25",
            ["LUDO_HTTP_TIMEOUT"] = "3",
            ["LUDO_GRAPH_URL"] = "http://127.0.0.1:1235",
            ["LUDO_GRAPH_VERSION"] = "v19.0",
            ["LUDO_FACEBOOK_APP_ID"] = "123456",
            ["LUDO_FACEBOOK_CLIENT_TOKEN"] = " abcdef0123 ",
            ["LUDO_FIRESTORE_URL"] = "http://127.0.0.1:1236/",
            ["LUDO_FIRESTORE_PROJECT"] = "demo-ludo",
            ["LUDO_AD_BANNER"] = "b-1",
            ["LUDO_AD_INTERSTITIAL"] = "i-1",
            ["LUDO_AD_REWARDED"] = "r-1",
        });

        Assert.Equal("http://127.0.0.1:1234/check", settings.InternetCheckUrl.AbsoluteUri);
        Assert.Equal(TimeSpan.FromSeconds(0.25), settings.InternetCheckTimeout);
        Assert.Equal(TimeSpan.FromSeconds(3), settings.RequestTimeout);
        Assert.Equal("http://127.0.0.1:1235/", settings.GraphUrl.AbsoluteUri);
        Assert.Equal("v19.0", settings.GraphVersion);
        Assert.Equal("123456", settings.FacebookAppId);
        Assert.Equal("abcdef0123", settings.FacebookClientToken);
        Assert.Equal(new Uri("http://127.0.0.1:1236/"), settings.FirestoreUrl);
        Assert.Equal("demo-ludo", settings.FirestoreProject);
        Assert.Equal(("b-1", "i-1", "r-1"), (settings.BannerAdUnit, settings.InterstitialAdUnit, settings.RewardedAdUnit));
        Assert.True(settings.IsFacebookConfigured);
        Assert.True(settings.IsFirestoreConfigured);
    }

    [Theory]
    [InlineData("127.0.0.1:8080", null, "http://127.0.0.1:8080/")]
    [InlineData("localhost:9000", "http://127.0.0.1:1/", "http://localhost:9000/")]
    [InlineData("[::1]:8081", null, "http://[::1]:8081/")]
    public void TheEmulatorHostWinsOverTheFirestoreAddress(string emulator, string? firestoreUrl, string expected)
    {
        var variables = new Dictionary<string, string> { ["FIRESTORE_EMULATOR_HOST"] = emulator };
        // Null leaves the key out of the dictionary, so those rows test an absent variable rather
        // than an empty one.
        if (firestoreUrl is not null)
        {
            variables["LUDO_FIRESTORE_URL"] = firestoreUrl;
        }

        Assert.Equal(new Uri(expected), ServiceSettings.FromEnvironment(variables).FirestoreUrl);
    }

    /// <summary>
    /// The rows cover a wrong scheme, text that is no address, slashes in values that become part
    /// of a path, and a pipe, which separates app id and client token in the app token. Times fail
    /// as a word or a negative number, the emulator host with a scheme and path or without a port.
    /// </summary>
    [Theory]
    [InlineData("LUDO_GRAPH_URL", "ftp://127.0.0.1/")]
    [InlineData("LUDO_INTERNET_CHECK_URL", "not an address")]
    [InlineData("LUDO_GRAPH_VERSION", "v1/../../x")]
    [InlineData("LUDO_FACEBOOK_APP_ID", "12|34")]
    [InlineData("LUDO_FIRESTORE_PROJECT", "a/b")]
    [InlineData("LUDO_INTERNET_CHECK_TIMEOUT", "soon")]
    [InlineData("LUDO_HTTP_TIMEOUT", "-1")]
    [InlineData("FIRESTORE_EMULATOR_HOST", "http://127.0.0.1:8080/x")]
    [InlineData("FIRESTORE_EMULATOR_HOST", "127.0.0.1")]
    public void AValueThatDoesNotFitIsLoggedAndTheDefaultStays(string name, string value)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // The lookup answers null for the other names, so the one error expected below must come
        // from this variable.
        var settings = ServiceSettings.FromEnvironment(n => n == name ? value : null, log);

        Assert.Equal(ServiceSettings.Defaults, settings);
        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(name, line.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void TheClientTokenIsNeverShownNotEvenWhenItIsRefused()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var kept = ServiceSettings.FromEnvironment(n => n == "LUDO_FACEBOOK_CLIENT_TOKEN" ? "tokenvalue42" : null, log);
        // The refused settings are dropped because the log is what matters here. Both calls write
        // to the same sink, so Assert.Single allows one line for the two together.
        ServiceSettings.FromEnvironment(n => n == "LUDO_FACEBOOK_CLIENT_TOKEN" ? "bad token|value42" : null, log);

        Assert.DoesNotContain("tokenvalue42", kept.ToString(), StringComparison.Ordinal);
        Assert.Contains("FacebookClientToken = (set)", kept.ToString(), StringComparison.Ordinal);
        Assert.Contains("LUDO_FACEBOOK_CLIENT_TOKEN", Assert.Single(sink.Lines), StringComparison.Ordinal);
        // Searching for the tail after the pipe also catches a message that quotes just a part of
        // the refused token.
        Assert.DoesNotContain("value42", Assert.Single(sink.Lines), StringComparison.Ordinal);
    }
}
