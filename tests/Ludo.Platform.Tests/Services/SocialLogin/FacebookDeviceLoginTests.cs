/*
 * Tests the Facebook device login from the first request to the end of the session, over real HTTP
 * against a FakeServer on the local machine. A Fixture joins the server, an InstantTimeProvider, a
 * log with a memory sink and the login under test. The login asks for a device code, raises a
 * prompt, polls until an answer settles it, and then looks up the user's id; Graph queries can
 * follow. The poll answers are scripted by the test, and the clock records the waits instead of
 * waiting. Tests then compare the result, the recorded requests, the waits and the log lines.
 */
using System.Collections.Concurrent;
using Ludo.Platform.Logging;
using Ludo.Platform.Services;
using Ludo.Platform.Services.SocialLogin;

namespace Ludo.Platform.Tests.Services.SocialLogin;

public class FacebookDeviceLoginTests
{
    private const string AppId = "4242";
    private const string ClientToken = "clienttoken0secret";
    private const string AccessToken = "EAAGuserTOKENsecret123";
    private const string DeviceCode = "DEVICECODE9";
    /// <summary>
    /// A limit in real time, unlike the login's own waits, which run on the instant clock: a login
    /// that hangs fails its test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private static readonly string[] ReadPermissions = ["public_profile", "email"];

    /// <summary>
    /// The prompt test expects these values: 420 seconds of lifetime, and 5 seconds as the first
    /// wait between polls.
    /// </summary>
    private static readonly FakeReply StandardStart = FakeReply.Json(
        $$"""{"code":"{{DeviceCode}}","user_code":"AB12CD","verification_uri":"https://www.facebook.com/device","expires_in":420,"interval":5}""");

    /// <summary>
    /// TheSessionEndsWhenTheTokenExpires moves the clock by this same expires_in, and another test
    /// compares the raw result word for word, so a change here must be made there too.
    /// </summary>
    private static readonly FakeReply Granted = FakeReply.Json($$"""{"access_token":"{{AccessToken}}","data_access_expiration_time":1900000000,"expires_in":5183944}""");

    /// <summary>
    /// Pending, SlowDown and Declined share code 31, so only the subcode tells the login whether to
    /// go on, slow down or stop.
    /// </summary>
    private static readonly FakeReply Pending = FacebookError(31, 1349174, "User has not yet authorized your application");

    private static readonly FakeReply SlowDown = FacebookError(31, 1349172, "You are polling too frequently");

    private static readonly FakeReply Expired = FacebookError(463, 1349152, "The code has expired");

    private static readonly FakeReply Declined = FacebookError(31, 1349173, "The user declined");

    /// <summary>
    /// Three dollar signs make three braces the mark for a value, so the two closing braces at the
    /// end of the JSON stay plain text. The message goes in unescaped and must therefore hold no
    /// quotes or backslashes.
    /// </summary>
    private static FakeReply FacebookError(int code, long subcode, string message) =>
        FakeReply.Json($$$"""{"error":{"message":"{{{message}}}","type":"OAuthException","code":{{{code}}},"error_subcode":{{{subcode}}},"fbtrace_id":"x"}}""", 400);

    private static readonly FakeReply Profile = FakeReply.Json(
        """{"first_name":"Ada","picture":{"data":{"height":50,"is_silhouette":false,"url":"https://pictures.example/ada.jpg","width":50}},"id":"1001"}""");

    /// <summary>A fake Graph API with the device login, "me" and a scripted series of poll answers.</summary>
    private sealed class Fixture : IDisposable
    {
        private readonly ConcurrentQueue<FakeReply> polls;
        /// <summary>
        /// Repeated once the queue is empty, so a script of a single Pending means pending for as
        /// long as the login asks.
        /// </summary>
        private readonly FakeReply lastPoll;
        /// <summary>
        /// Raised with Interlocked, because the server answers requests on thread pool tasks.
        /// </summary>
        private int pollCount;

        public Fixture(FakeReply? start = null, FakeReply[]? pollAnswers = null, FakeReply? me = null, string clientToken = ClientToken)
        {
            // The script must hold at least one answer, as the last one is read by index below.
            pollAnswers ??= [Granted];
            polls = new(pollAnswers);
            lastPoll = pollAnswers[^1];
            // The queue and the last answer are set before the server starts, since its handler
            // reads them.
            Server = FakeServer.Start(request => Answer(request, start ?? StandardStart, me ?? Profile));
            // The sink is attached before the login is built, so that it catches whatever the
            // login logs from then on.
            Log.AddSink(Sink);
            var settings = ServiceSettings.Defaults with
            {
                GraphUrl = Server.BaseUri,
                FacebookAppId = AppId,
                FacebookClientToken = clientToken,
                RequestTimeout = TimeSpan.FromSeconds(30),
            };
            Login = new FacebookDeviceLogin(Http, settings, Log, Time);
            // TrySetResult keeps the first prompt and lets a repeated one pass without throwing
            // into the login.
            Login.LoginPromptReady += prompt => Prompt.TrySetResult(prompt);
        }

        public FakeServer Server { get; }

        public HttpClient Http { get; } = new();

        public InstantTimeProvider Time { get; } = new();

        public Log Log { get; } = new();

        public MemoryLogSink Sink { get; } = new();

        public FacebookDeviceLogin Login { get; }

        /// <summary>
        /// Continuations run asynchronously, so a test awaiting the prompt does not run on inside
        /// the login's event.
        /// </summary>
        public TaskCompletionSource<DeviceLoginPrompt> Prompt { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Runs with the number of each poll before it is answered.</summary>
        public Action<int>? OnPoll { get; set; }

        public IReadOnlyList<FakeRequest> PollRequests => [.. Server.Requests.Where(r => r.RawUrl == "/v25.0/device/login_status")];

        public Task<LoginResult> LogInAsync() => Login.LogInWithReadPermissionsAsync(ReadPermissions).WaitAsync(Bound);

        public void Dispose()
        {
            // Taken down from user to used: the login sends through the client, and the client
            // talks to the server. Closing the server also releases a request it holds open.
            Login.Dispose();
            Http.Dispose();
            Server.Dispose();
        }

        private FakeReply Answer(FakeRequest request, FakeReply start, FakeReply me)
        {
            switch (request.PathPart)
            {
                case "/v25.0/device/login" when request.Method == "POST":
                    return start;
                case "/v25.0/device/login_status" when request.Method == "POST":
                    // Runs before the reply is sent, so a test can act while the login is still
                    // waiting for this very poll.
                    OnPoll?.Invoke(Interlocked.Increment(ref pollCount));
                    return polls.TryDequeue(out var next) ? next : lastPoll;
                case "/v25.0/me" when request.Method == "GET":
                    // A request without the granted token gets an error, so any test that reads a
                    // profile also proves that the token was sent as a bearer header.
                    if (request.Header("Authorization") != "Bearer " + AccessToken)
                    {
                        return FacebookError(190, 460, "Error validating access token");
                    }

                    // A query for the id alone gets a fixed answer whatever profile the test set.
                    // The login's own look-up of the user id therefore succeeds even when the test
                    // scripts an error for later queries.
                    return request.Parameter("fields") == "id" ? FakeReply.Json("""{"id":"1001"}""") : me;
                default:
                    return FakeReply.Json("""{"error":{"message":"Unknown path","code":2500}}""", 400);
            }
        }
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static async Task<Fixture> LoggedInAsync(FakeReply? me = null)
    {
        var fixture = new Fixture(me: me);
        Assert.True((await fixture.LogInAsync()).Succeeded);
        return fixture;
    }

    /// <summary>
    /// Each row holds a description, the poll answers, the expected outcome and the waits in
    /// seconds. An error outcome carries the expected text after a colon. One wait comes before
    /// each poll, so a row has as many waits as answers: after SlowDown the interval goes from 5 to
    /// 10 seconds and stays there.
    /// </summary>
    public static TheoryData<string, FakeReply[], string, double[]> PollAnswers() => new()
    {
        { "pending twice, then granted", [Pending, Pending, Granted], "success", [5, 5, 5] },
        { "too fast slows the polling down", [SlowDown, Pending, Granted], "success", [5, 10, 10] },
        { "the code expired", [Pending, Expired], "cancelled", [5, 5] },
        { "the player declined", [Declined], "cancelled", [5] },
        { "an invalid token", [FacebookError(190, 0, "Invalid OAuth access token")], "error:Invalid OAuth access token (code 190, subcode 0)", [5] },
        { "malformed JSON", [FakeReply.Json("{\"access_token\":")], "error:malformed JSON", [5] },
        { "a server error", [new FakeReply(500, "<html>down</html>", "text/html")], "error:HTTP 500", [5] },
        { "granted without a token", [FakeReply.Json("""{"expires_in":60}""")], "error:no access token", [5] },
    };

    [Theory]
    [MemberData(nameof(PollAnswers))]
    public async Task EachPollAnswerLeadsToItsOutcome(string what, FakeReply[] answers, string outcome, double[] waits)
    {
        using var fixture = new Fixture(pollAnswers: answers);

        var result = await fixture.LogInAsync();

        var prompt = await fixture.Prompt.Task.WaitAsync(Bound);
        Assert.Equal(("AB12CD", new Uri("https://www.facebook.com/device"), TimeSpan.FromSeconds(420)), (prompt.UserCode, prompt.VerificationUri, prompt.ExpiresIn));
        Assert.Equal(waits, fixture.Time.WaitSeconds);
        // An extra poll would get the last answer again rather than fail, so the count is what
        // proves that polling stopped in time.
        Assert.Equal(answers.Length, fixture.PollRequests.Count);
        // Split into two parts at most, so a colon inside the error text would stay in it. The
        // switch has no default, so a new outcome word needs its own case.
        switch (outcome.Split(':', 2))
        {
            case ["success"]:
                Assert.True(result.Succeeded, what);
                Assert.True(fixture.Login.IsLoggedIn);
                Assert.Equal("1001", fixture.Login.UserId);
                Assert.Contains("\"access_token\":\"…\"", result.RawResult, StringComparison.Ordinal);
                break;
            case ["cancelled"]:
                // Cancelling is not an error: the error stays null, which lets a caller tell the
                // two endings apart.
                Assert.Equal((null, true), (result.Error, result.Cancelled));
                Assert.False(fixture.Login.IsLoggedIn);
                break;
            case ["error", var text]:
                Assert.False(result.Cancelled, what);
                Assert.Contains(text, result.Error, StringComparison.Ordinal);
                Assert.Contains(fixture.Sink.Entries, e => e.Level == LogLevel.Error && e.Line.Contains(text, StringComparison.Ordinal));
                Assert.False(fixture.Login.IsLoggedIn);
                Assert.Null(fixture.Login.UserId);
                break;
        }
    }

    [Fact]
    public async Task TheRequestsCarryTheAppTokenTheScopeAndTheDeviceCode()
    {
        // One pending answer before the grant makes two polls, so the checks below cover a
        // repeated poll as well as the first.
        using var fixture = new Fixture(pollAnswers: [Pending, Granted]);

        Assert.True((await fixture.LogInAsync()).Succeeded);

        var start = fixture.Server.Requests[0];
        Assert.Equal(("POST", "/v25.0/device/login"), (start.Method, start.RawUrl));
        // The app token is the app id and the client token joined by a bar, and it travels in the
        // form body, not in the address.
        Assert.Equal(AppId + "|" + ClientToken, start.Parameter("access_token", fromBody: true));
        Assert.Equal("public_profile,email", start.Parameter("scope", fromBody: true));
        Assert.All(fixture.PollRequests, poll =>
        {
            Assert.Equal(DeviceCode, poll.Parameter("code", fromBody: true));
            Assert.Equal(AppId + "|" + ClientToken, poll.Parameter("access_token", fromBody: true));
        });
    }

    /// <summary>
    /// The first two values are pasted into the JSON as written, so a quoted row sends a text. With
    /// a lifetime of 12 and an interval of 7, one poll goes out at 7 seconds, and the second wait
    /// ends at 14, too late for another. An interval of 1e12 is cut to the lifetime, itself at most
    /// 3600 seconds. A tiny interval becomes 1 second: with a lifetime of 3, polls go out at 1 and
    /// 2, and at 3 the code has run out.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", "\"7\"", new[] { 7.0, 7.0 }, 1, 12.0)]
    [InlineData("60", "1e12", new[] { 60.0 }, 0, 60.0)]
    [InlineData("1e12", "1e12", new[] { 3600.0 }, 0, 3600.0)]
    [InlineData("3", "1e-6", new[] { 1.0, 1.0, 1.0 }, 2, 3.0)]
    public async Task TheCodeLifetimeAndIntervalAreReadFromTextsOrNumbersBoundedAndRunOutOnOurSide(string expires, string interval, double[] waits, int polls, double lifetime)
    {
        var start = FakeReply.Json($$"""{"code":"{{DeviceCode}}","user_code":"AB12CD","verification_uri":"https://www.facebook.com/device","expires_in":{{expires}},"interval":{{interval}}}""");
        // The server would answer Pending without end, so the login can stop only by its own count
        // of the lifetime.
        using var fixture = new Fixture(start, [Pending]);

        var result = await fixture.LogInAsync();

        Assert.True(result.Cancelled);
        Assert.Equal(waits, fixture.Time.WaitSeconds);
        Assert.Equal(polls, fixture.PollRequests.Count);
        Assert.Equal(TimeSpan.FromSeconds(lifetime), (await fixture.Prompt.Task.WaitAsync(Bound)).ExpiresIn);
    }

    [Fact]
    public async Task ThePlayerCanCancelWhileTheLoginPolls()
    {
        using var fixture = new Fixture(pollAnswers: [Pending]);
        // Cancels from the server's side during the second poll, while the login is waiting for
        // its answer. No third poll may follow.
        fixture.OnPoll = count =>
        {
            if (count == 2)
            {
                fixture.Login.CancelLogIn();
            }
        };

        var result = await fixture.LogInAsync();

        Assert.Equal((null, true), (result.Error, result.Cancelled));
        Assert.Equal(2, fixture.PollRequests.Count);
        Assert.False(fixture.Login.IsLoggedIn);
    }

    [Fact]
    public async Task OneLoginAtATimeAndCancellingEndsEvenAHungRequest()
    {
        using var fixture = new Fixture(start: FakeReply.Hung());

        // Not awaited yet: the server holds the start request open, so this login stays under way
        // while the second one is tried.
        var first = fixture.Login.LogInWithReadPermissionsAsync(ReadPermissions);
        // Without this wait the cancel could come before the request was sent, and a hung request
        // would not be tested.
        await fixture.Server.WaitForRequestsAsync(1);

        var second = await fixture.Login.LogInWithReadPermissionsAsync(ReadPermissions).WaitAsync(Bound);
        fixture.Login.CancelLogIn();

        Assert.Contains("already under way", second.Error, StringComparison.Ordinal);
        Assert.True((await first.WaitAsync(Bound)).Cancelled);
        // The one request belongs to the first login; the refused second one sent nothing.
        Assert.Single(fixture.Server.Requests);
    }

    /// <summary>
    /// The rows are an error from the service, an address that is not a web address, and an answer
    /// without a device code. The last two come with status 200, so the login has to check the
    /// content itself.
    /// </summary>
    [Theory]
    [InlineData("""{"error":{"message":"This app is not allowed to use device login","code":3}}""", 400, "not allowed to use device login (code 3)")]
    [InlineData("""{"code":"c","user_code":"AB12CD","verification_uri":"javascript:alert(1)","expires_in":420,"interval":5}""", 200, "usable code or address")]
    [InlineData("""{"user_code":"AB12CD","verification_uri":"https://www.facebook.com/device"}""", 200, "usable code or address")]
    public async Task ALoginThatCannotStartEndsWithAnErrorAndNoPolling(string answer, int status, string error)
    {
        using var fixture = new Fixture(start: FakeReply.Json(answer, status));

        var result = await fixture.LogInAsync();

        Assert.Contains(error, result.Error, StringComparison.Ordinal);
        // The device code must be kept out of the raw result even when the login fails.
        Assert.DoesNotContain("\"code\":\"c\"", result.RawResult, StringComparison.Ordinal);
        Assert.Empty(fixture.PollRequests);
        // The player must not be shown a prompt that cannot work.
        Assert.False(fixture.Prompt.Task.IsCompleted);
    }

    [Fact]
    public async Task WithoutAClientTokenTheLoginSaysItIsNotConfiguredAndSendsNothing()
    {
        using var fixture = new Fixture(clientToken: "");
        var initialised = new TaskCompletionSource();
        fixture.Login.Init(initialised.SetResult, _ => { });
        await initialised.Task.WaitAsync(Bound);

        // Every start of such a build says so, as an ordinary line: the console's errors are for what the player must act on.
        Assert.Contains(fixture.Sink.Entries, e => e.Level == LogLevel.Info && e.Line.Contains("not configured", StringComparison.Ordinal));
        Assert.DoesNotContain(fixture.Sink.Entries, e => e.Level == LogLevel.Error);

        var result = await fixture.LogInAsync();

        // Logging in without the token fails at once, and the log names the setting that is
        // missing.
        Assert.False(fixture.Login.IsConfigured);
        Assert.Equal("Facebook login is not configured", result.Error);
        Assert.Empty(fixture.Server.Requests);
        Assert.Contains(fixture.Sink.Lines, l => l.Contains("LUDO_FACEBOOK_CLIENT_TOKEN", StringComparison.Ordinal));
    }

    [Fact]
    public void InitRunsItsCallbackOnTheCallersContextAndSurvivesACallbackThatThrows()
    {
        using var fixture = new Fixture();
        var context = new QueueContext();
        var previous = SynchronizationContext.Current;
        // Set just around Init, which has to remember the context it was called on. The finally
        // block puts the old one back, so the rest of the run is not affected.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            fixture.Login.Init(() => throw new InvalidOperationException("menu broke"), _ => { });
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        Assert.True(fixture.Login.IsInitialized);
        // The empty log shows that the callback has not run yet: it waits in the queue although
        // the login already counts as initialised.
        Assert.Empty(fixture.Sink.Lines);
        // If the login let the callback's exception through, it would come out of this call and
        // fail the test; it must end up in the log instead.
        context.RunAll();
        Assert.Contains(fixture.Sink.Lines, l => l.Contains("menu broke", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheTokensNeverAppearInLogsResultsOrAddresses()
    {
        using var fixture = new Fixture(pollAnswers: [Pending, Granted]);
        var login = await fixture.LogInAsync();

        var profile = await fixture.Login.GraphGetAsync("/me?fields=first_name,picture").WaitAsync(Bound);
        // The fake server does not know this path and answers 400, so the text of a failed request
        // is checked for tokens too.
        var refused = await fixture.Login.GraphGetAsync("/me/unknown?fields=x").WaitAsync(Bound);

        Assert.True(profile.Succeeded, profile.Error);
        Assert.False(refused.Succeeded);
        var graph = fixture.Server.Requests.Where(r => r.Method == "GET").ToList();
        // Two queries from this test and the look-up of the user id made during the login.
        Assert.Equal(3, graph.Count);
        Assert.All(graph, r => Assert.Equal("Bearer " + AccessToken, r.Header("Authorization")));
        var texts = fixture.Sink.Lines.Concat(graph.Select(r => r.RawUrl))
            .Concat([login.ToString(), login.RawResult, profile.ToString(), profile.RawResult, refused.ToString(), refused.RawResult]);
        Assert.All(texts, text =>
        {
            Assert.DoesNotContain(AccessToken, text, StringComparison.Ordinal);
            Assert.DoesNotContain(ClientToken, text, StringComparison.Ordinal);
        });
    }

    [Fact]
    public async Task TheRawResultOfALoginLeavesTheTokenOut()
    {
        using var fixture = new Fixture();

        var result = await fixture.LogInAsync();

        // The token's value is replaced and the other fields keep their order and values, so the
        // result can still be read when logged.
        Assert.Equal("""{"access_token":"…","data_access_expiration_time":1900000000,"expires_in":5183944}""", result.RawResult);
        Assert.DoesNotContain(AccessToken, result.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheProfileAnswerIsReadAsNestedDictionaries(bool withFirstName)
    {
        var answer = withFirstName
            ? Profile
            : FakeReply.Json("""{"picture":{"data":{"url":"https://pictures.example/guest.jpg","width":50}},"id":"1001"}""");
        using var fixture = await LoggedInAsync(answer);

        var result = await fixture.Login.GraphGetAsync("/me?fields=first_name,picture").WaitAsync(Bound);

        Assert.True(result.Succeeded, result.Error);
        // The last request is the query itself; the earlier ones came from logging in.
        var request = fixture.Server.Requests[^1];
        Assert.Equal(("/v25.0/me", "first_name,picture"), (request.PathPart, request.Parameter("fields")));
        Assert.Equal(withFirstName, result.ResultDictionary.ContainsKey("first_name"));
        Assert.Equal(withFirstName ? "Ada" : null, result.GetText("first_name"));
        Assert.Equal("1001", result.ResultDictionary["id"]);
        var picture = Assert.IsType<Dictionary<string, object?>>(result.ResultDictionary["picture"]);
        var data = Assert.IsType<Dictionary<string, object?>>(picture["data"]);
        // A whole JSON number is read as a long, so code that casts the value to int would fail.
        Assert.Equal(50L, Assert.IsType<long>(data["width"]));
        // The names are followed one level at a time, from picture through data to url.
        Assert.Equal(withFirstName ? "https://pictures.example/ada.jpg" : "https://pictures.example/guest.jpg", result.GetText("picture", "data", "url"));
    }

    /// <summary>
    /// The rows are a full address on another host, one without a scheme, a path that climbs out of
    /// the version folder, a query with a bare space, and an empty query.
    /// </summary>
    [Theory]
    [InlineData("https://elsewhere.example/me")]
    [InlineData("//elsewhere.example/me")]
    [InlineData("../v1/me")]
    [InlineData("me?fields=first name")]
    [InlineData("")]
    public async Task AGraphQueryOutsideTheGraphApiIsRefusedWithoutARequest(string query)
    {
        using var fixture = await LoggedInAsync();
        // Counted after the login, whose own requests are not part of what is checked.
        var before = fixture.Server.Requests.Count;

        var result = await fixture.Login.GraphGetAsync(query).WaitAsync(Bound);

        Assert.False(result.Succeeded);
        Assert.Equal(before, fixture.Server.Requests.Count);
        Assert.Contains(fixture.Sink.Lines, l => l.StartsWith("Graph request refused", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AGraphRequestBeforeLoggingInFailsWithoutARequest()
    {
        using var fixture = new Fixture();

        var result = await fixture.Login.GraphGetAsync("/me?fields=first_name,picture").WaitAsync(Bound);

        Assert.Equal("not logged in to Facebook", result.Error);
        Assert.Empty(fixture.Server.Requests);
    }

    [Fact]
    public async Task ATokenThatFacebookRefusesEndsTheSession()
    {
        // The login still succeeds, since the error is given to queries for more than the id; the
        // refusal first comes with the query below.
        using var fixture = await LoggedInAsync(FacebookError(190, 463, "Session has expired"));

        var result = await fixture.Login.GraphGetAsync("/me?fields=first_name,picture").WaitAsync(Bound);

        Assert.Contains("Session has expired (code 190, subcode 463)", result.Error, StringComparison.Ordinal);
        // The refused token is dropped along with the user id, so the player has to log in again.
        Assert.False(fixture.Login.IsLoggedIn);
        Assert.Null(fixture.Login.UserId);
    }

    [Fact]
    public async Task TheSessionEndsWhenTheTokenExpires()
    {
        using var fixture = await LoggedInAsync();

        // The clock moves by the full lifetime in the granted answer, and the session must already
        // be over at that moment.
        fixture.Time.Advance(TimeSpan.FromSeconds(5183944));

        Assert.False(fixture.Login.IsLoggedIn);
        // The expired session also blocks queries, even one for the id, which the fake server
        // would have answered.
        Assert.False((await fixture.Login.GraphGetAsync("/me?fields=id").WaitAsync(Bound)).Succeeded);
    }

    /// <summary>Keeps posted callbacks until the test runs them, as the engine does until its next frame.</summary>
    private sealed class QueueContext : SynchronizationContext
    {
        private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> posted = new();

        public override void Post(SendOrPostCallback d, object? state) => posted.Enqueue((d, state));

        public void RunAll()
        {
            // Runs until the queue is empty, so a callback posted by another callback runs in the
            // same call. An exception from a callback passes to the caller.
            while (posted.TryDequeue(out var item))
            {
                item.Callback(item.State);
            }
        }
    }
}
