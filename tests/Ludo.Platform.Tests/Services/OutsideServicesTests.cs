/*
 * Builds OutsideServices from environment-style settings and checks that its internet check and
 * login reach the configured addresses, and that disposing it ends a pending login as cancelled.
 */
using Ludo.Platform.Logging;
using Ludo.Platform.Services;

namespace Ludo.Platform.Tests.Services;

public class OutsideServicesTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task ServicesBuiltFromTheEnvironmentReachTheirServersAndDisposingEndsALoginUnderWay()
    {
        // Paths other than /check hang, which keeps the login waiting until Dispose.
        using var server = FakeServer.Start(request => request.PathPart == "/check" ? new FakeReply(200, "ok", "text/plain") : FakeReply.Hung());
        var settings = ServiceSettings.FromEnvironment(new Dictionary<string, string>
        {
            ["LUDO_INTERNET_CHECK_URL"] = new Uri(server.BaseUri, "check").AbsoluteUri,
            ["LUDO_GRAPH_URL"] = server.BaseUri.AbsoluteUri,
            ["LUDO_FACEBOOK_APP_ID"] = "4242",
            ["LUDO_FACEBOOK_CLIENT_TOKEN"] = "abc123",
        });
        var services = new OutsideServices(settings, Log.Silent);

        Assert.True(await services.InternetCheck.IsReachableAsync().WaitAsync(Bound));
        var login = services.Login.LogInWithReadPermissionsAsync(["public_profile"]);
        // The check's request is the first and the login's the second; without this wait, Dispose
        // could come before the login had sent anything.
        await server.WaitForRequestsAsync(2);

        services.Dispose();

        Assert.True((await login.WaitAsync(Bound)).Cancelled);
        Assert.Equal(["/check", "/v25.0/device/login"], server.Requests.Select(r => r.RawUrl));
    }
}
