using System.Text;
using System.Text.Json;
using Ludo.Platform.Logging;
using Ludo.Platform.Services.Http;

namespace Ludo.Platform.Services.SocialLogin;

/// <summary>
/// Facebook login for a desktop game, by the device login: the game asks for a code, the player
/// enters it on facebook.com/device in a browser (on any device), and the game polls until the login
/// is confirmed. This needs only the app id and the client token, never an app secret, which a
/// program handed to players cannot keep.
/// Things to know:
/// <list type="bullet">
/// <item>The poll waits run on the <see cref="TimeProvider"/> given to the constructor (real time by
/// default), so tests can run a whole login without waiting.</item>
/// <item>The access token stays in this object's memory: it is sent to the Graph API in an
/// <c>Authorization</c> header, never in an address, and is left out of every log line and text.</item>
/// <item>The device login shows no screen of its own inside the game, so the game is never hidden and
/// the hide/show hook given to <see cref="Init"/> is never called.</item>
/// </list>
/// </summary>
public sealed class FacebookDeviceLogin : ISocialLogin, IDisposable
{
    /// <summary>
    /// The four subcodes are compared with error_subcode in poll answers: pending and slow-down
    /// keep the loop going, expired and declined end it as cancelled.
    /// </summary>
    private const long PendingSubcode = 1349174;
    private const long SlowDownSubcode = 1349172;
    private const long ExpiredSubcode = 1349152;
    private const long DeclinedSubcode = 1349173;
    /// <summary>
    /// Compared with the error's code, not its subcode, and only for Graph requests made with a
    /// stored session.
    /// </summary>
    private const long InvalidTokenCode = 190;

    private static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(5);

    /// <summary>However often the server says to ask, never more than once a second.</summary>
    private static readonly TimeSpan ShortestInterval = TimeSpan.FromSeconds(1);
    /// <summary>
    /// Added again at each slow-down answer and never taken back within a login, so a 5 s interval
    /// becomes 10 s, then 15 s.
    /// </summary>
    private static readonly TimeSpan SlowDownStep = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan DefaultCodeLifetime = TimeSpan.FromSeconds(420);
    private static readonly TimeSpan LongestCodeLifetime = TimeSpan.FromHours(1);
    /// <summary>
    /// Caps seconds read from an answer before they become a TimeSpan, so a huge number can
    /// overflow neither the conversion nor the expiry date.
    /// </summary>
    private static readonly TimeSpan LongestTokenLifetime = TimeSpan.FromDays(3650);

    private readonly HttpClient http;
    private readonly ServiceSettings settings;
    private readonly Log log;
    private readonly TimeProvider time;
    /// <summary>
    /// Must end in a slash: resolving "me" against a base without one would replace the version
    /// segment instead of extending it.
    /// </summary>
    private readonly Uri graphBase;
    /// <summary>
    /// Guards pendingLogin only. The session is read and replaced through Volatile and Interlocked,
    /// without this lock.
    /// </summary>
    private readonly Lock gate = new();
    /// <summary>
    /// Non-null exactly while a login holds the slot. RunLoginAsync clears it under the lock before
    /// disposing the source, so code that finds it here under the lock can still cancel it.
    /// </summary>
    private CancellationTokenSource? pendingLogin;
    private Session? session;
    private volatile bool initialized;

    public FacebookDeviceLogin(HttpClient http, ServiceSettings settings, Log log, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        this.http = http;
        this.settings = settings;
        this.log = log;
        this.time = time ?? TimeProvider.System;
        graphBase = new Uri(ServiceSettings.AsBase(settings.GraphUrl), settings.GraphVersion + "/");
    }

    /// <summary>
    /// Raised once per login, after a usable code has arrived and before the first poll. The prompt
    /// is not repeated, so subscribe before starting the login.
    /// </summary>
    public event Action<DeviceLoginPrompt>? LoginPromptReady;

    public bool IsConfigured => settings.IsFacebookConfigured;

    public bool IsInitialized => initialized;

    /// <summary>
    /// Worked out from the clock at each read, so it turns false when the token's lifetime ends,
    /// with no event to announce it.
    /// </summary>
    public bool IsLoggedIn => CurrentSession() is not null;

    public string? UserId => CurrentSession()?.UserId;

    /// <summary>The hook for the game being hidden or shown; kept for the menu, never called by the device login.</summary>
    public Action<bool>? HideGameHook { get; private set; }

    /// <summary>Nothing to load for the device login: marks it ready and runs <paramref name="onInitComplete"/> on the caller's context.</summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        HideGameHook = onHideGame;
        initialized = true;
        // A build without the app's keys is a choice of the build, not a fault the player can mend:
        // every start says so in the log, the console stays for errors.
        if (!IsConfigured)
        {
            log.Info(NotConfiguredLine);
        }

        CallerContext.Run(SynchronizationContext.Current, log, "login initialisation", onInitComplete);
    }

    /// <summary>
    /// Refusals come back as completed tasks holding a failure, not as exceptions; only a null list
    /// throws. The caller's context is captured before the first await, because the later awaits do
    /// not return to it.
    /// </summary>
    public Task<LoginResult> LogInWithReadPermissionsAsync(IEnumerable<string> permissions, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        if (!IsConfigured)
        {
            log.Error(NotConfiguredLine);
            return Task.FromResult(LoginResult.Failure("Facebook login is not configured"));
        }

        // Copied once, so the names that are checked are the same ones that are sent, even if the
        // sequence would give other items on a second pass.
        var scope = permissions.ToList();
        // The names are joined with commas later, so a comma inside one must not pass.
        // "user_friends" is accepted; "Email", "a,b", an empty name and an empty list are refused.
        if (scope.Count == 0 || scope.Any(p => string.IsNullOrEmpty(p) || p.Length > 64 || !p.All(c => c is (>= 'a' and <= 'z') or '_')))
        {
            log.Error($"Facebook login refused: permissions must be names such as public_profile, got \"{ServiceHttp.Shorten(string.Join(',', scope))}\"");
            return Task.FromResult(LoginResult.Failure("invalid login permissions"));
        }

        CancellationTokenSource stop;
        // Checking and claiming the slot under one lock keeps two simultaneous calls from both
        // starting a login.
        lock (gate)
        {
            if (pendingLogin is not null)
            {
                log.Error("Facebook login refused: a login is already under way");
                return Task.FromResult(LoginResult.Failure("a Facebook login is already under way"));
            }

            // Linked, so the caller's token, CancelLogIn and Dispose all stop the login through
            // the same source.
            stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            pendingLogin = stop;
        }

        return RunLoginAsync(string.Join(',', scope), SynchronizationContext.Current, stop);
    }

    /// <summary>
    /// Only signals the login. The slot is freed when RunLoginAsync unwinds, so a new login started
    /// at once may still be refused. An existing session is left alone.
    /// </summary>
    public void CancelLogIn()
    {
        lock (gate)
        {
            if (pendingLogin is { } stop)
            {
                log.Info("Facebook login: the player cancelled");
                stop.Cancel();
            }
        }
    }

    /// <summary>
    /// Forgets the local session and sends nothing to Facebook. The exchange lets only one of
    /// several racing calls write the log line. A login under way is not stopped.
    /// </summary>
    public void LogOut()
    {
        if (Interlocked.Exchange(ref session, null) is not null)
        {
            log.Info("logged out of Facebook");
        }
    }

    public async Task<GraphResult> GraphGetAsync(string query, CancellationToken cancel = default)
    {
        // One snapshot serves the whole request, so a logout or new login meanwhile cannot change
        // which token is sent or which is hidden from the texts.
        var current = CurrentSession();
        if (current is null)
        {
            log.Error("Graph request refused: not logged in to Facebook");
            return GraphResult.Failure("not logged in to Facebook");
        }

        if (!TryGraphAddress(query, out var address))
        {
            log.Error($"Graph request refused: \"{ServiceHttp.Shorten(query)}\" is not a path of the Graph API");
            return GraphResult.Failure("not a Graph API path");
        }

        log.Info($"Graph request GET {ServiceHttp.Shorten(query)}");
        var answer = await GetAsync(current.AccessToken, address, cancel).ConfigureAwait(false);
        if (answer.Error is { } error)
        {
            // The session is cleared only if it is still the one this request used; a login
            // finished in the meantime keeps its new session.
            if (error.Code == InvalidTokenCode)
            {
                // The token was revoked or has lapsed: keep no session that can only fail.
                Interlocked.CompareExchange(ref session, null, current);
                log.Info("Facebook refused the access token; logged out");
            }

            var text = Hide(error.Describe(), current.AccessToken);
            log.Error($"Graph request failed: {text}");
            return GraphResult.Failure(text, Hide(answer.RawText, current.AccessToken));
        }

        // Reached when there was no answer, the JSON was malformed, or an unsuccessful status came
        // without an error object.
        if (answer.Failure is { } failure)
        {
            var text = Hide(failure, current.AccessToken);
            log.Error($"Graph request failed: {text}");
            return GraphResult.Failure(text);
        }

        return new GraphResult(null, JsonAnswer.ToDictionary(answer.Root), Hide(answer.RawText, current.AccessToken));
    }

    /// <summary>
    /// Cancels a login under way, whose own cleanup then disposes the source. The HttpClient came
    /// from outside and is not disposed here.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            pendingLogin?.Cancel();
        }
    }

    private string NotConfiguredLine =>
        $"Facebook login is not configured: set {ServiceSettings.FacebookAppIdVariable} and {ServiceSettings.FacebookClientTokenVariable}";

    /// <summary>
    /// Returns null once the expiry is reached, the exact instant included, but leaves the field as
    /// it is. A session without an expiry lasts until logout or a refused token.
    /// </summary>
    private Session? CurrentSession()
    {
        var current = Volatile.Read(ref session);
        return current is { ExpiresAt: { } expires } && time.GetUtcNow() >= expires ? null : current;
    }

    /// <summary>
    /// Owns the cancellation source for the length of one login. Only a cancellation asked for
    /// through that source becomes a cancelled result; any other OperationCanceledException reaches
    /// the caller.
    /// </summary>
    private async Task<LoginResult> RunLoginAsync(string scope, SynchronizationContext? caller, CancellationTokenSource stop)
    {
        try
        {
            return await LogInAsync(scope, caller, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            log.Info("Facebook login cancelled");
            return LoginResult.Cancel();
        }
        finally
        {
            // Clear first, then dispose: in the other order CancelLogIn or Dispose could call
            // Cancel on a disposed source.
            lock (gate)
            {
                pendingLogin = null;
            }

            stop.Dispose();
        }
    }

    private async Task<LoginResult> LogInAsync(string scope, SynchronizationContext? caller, CancellationToken cancel)
    {
        // App id and client token joined by a bar, such as "123|abc"; it accompanies both the
        // start request and every poll.
        var appToken = settings.FacebookAppId + "|" + settings.FacebookClientToken;
        log.Info("Facebook login: asking for a device code");
        var start = await PostAsync("device/login", [new("access_token", appToken), new("scope", scope)], cancel).ConfigureAwait(false);
        if (start.Error is { } startError)
        {
            return Failed($"Facebook login could not start: {startError.Describe()}", start.RawText);
        }

        if (start.Failure is { } startFailure)
        {
            return Failed($"Facebook login could not start: {startFailure}", start.RawText);
        }

        var code = JsonAnswer.Text(start.Root, "code");
        var userCode = JsonAnswer.Text(start.Root, "user_code");
        var verification = JsonAnswer.Text(start.Root, "verification_uri");
        // These checks are what allow the later null-forgiving uses of code and userCode. The
        // scheme test keeps the prompt's promise of an http or https address.
        if (!IsPlainText(code, 1024) || !IsPlainText(userCode, 64)
            || !Uri.TryCreate(verification, UriKind.Absolute, out var verificationUri)
            || (verificationUri.Scheme != Uri.UriSchemeHttps && verificationUri.Scheme != Uri.UriSchemeHttp))
        {
            // The device code is what the polls present to obtain the token, so it is taken out of
            // the raw text handed back.
            return Failed("Facebook login could not start: the answer lacks a usable code or address", JsonAnswer.WithoutProperties(start.Root, "code"));
        }

        // Bounded whatever the answer says, so that a login never waits for days or past what a delay can span.
        var lifetime = Min(PositiveSeconds(start.Root, "expires_in") ?? DefaultCodeLifetime, LongestCodeLifetime);
        // A missing or zero interval gives 5 s. The result is held between one second and the
        // code's lifetime: with an interval of 5 s and a lifetime of 3 s, the wait is 3 s.
        var asked = PositiveSeconds(start.Root, "interval") ?? DefaultInterval;
        var interval = Min(asked < ShortestInterval ? ShortestInterval : asked, lifetime);
        var prompt = new DeviceLoginPrompt(userCode!, verificationUri, lifetime);
        log.Info($"Facebook login: waiting for the player to enter the code at {verificationUri}");
        CallerContext.Run(caller, log, "login prompt", () => LoginPromptReady?.Invoke(prompt));

        var deadline = time.GetUtcNow() + lifetime;
        while (true)
        {
            await Task.Delay(interval, time, cancel).ConfigureAwait(false);
            // Tested after the wait, so no poll goes out past the deadline. With 420 s and a 5 s
            // interval, the last poll can start at 415 s, which allows at most 83.
            if (time.GetUtcNow() >= deadline)
            {
                log.Info("Facebook login: the code expired before the player confirmed");
                return LoginResult.Cancel();
            }

            var status = await PostAsync("device/login_status", [new("access_token", appToken), new("code", code!)], cancel).ConfigureAwait(false);
            if (status.Error is { } error)
            {
                // An unconfirmed login is reported as an error object, so an error here need not
                // end the login. Inside the switch, continue goes on to the next round of the
                // while loop.
                switch (error.Subcode)
                {
                    case PendingSubcode:
                        continue;
                    case SlowDownSubcode:
                        interval += SlowDownStep;
                        log.Info($"Facebook login: polling too fast, now every {ServiceHttp.Seconds(interval)} s");
                        continue;
                    // Expiry and refusal by the player are returned as cancelled, not failed, and
                    // are logged as information.
                    case ExpiredSubcode:
                        log.Info("Facebook login: the code expired before the player confirmed");
                        return LoginResult.Cancel(status.RawText);
                    case DeclinedSubcode:
                        log.Info("Facebook login: the player declined");
                        return LoginResult.Cancel(status.RawText);
                    // Also taken when the error carries no subcode at all.
                    default:
                        return Failed($"Facebook login failed: {error.Describe()}", status.RawText);
                }
            }

            // A poll without a usable answer ends the login; it is not retried.
            if (status.Failure is { } failure)
            {
                return Failed($"Facebook login failed: {failure}", status.RawText);
            }

            return await FinishAsync(status.Root, cancel).ConfigureAwait(false);
        }
    }

    /// <summary>Takes the token of a confirmed login and learns whose it is.</summary>
    private async Task<LoginResult> FinishAsync(JsonElement answer, CancellationToken cancel)
    {
        var token = JsonAnswer.Text(answer, "access_token");
        var raw = JsonAnswer.WithoutProperties(answer, "access_token");
        if (!IsPlainText(token, 4096))
        {
            return Failed("Facebook login failed: the answer holds no access token", raw);
        }

        // The property is already gone; this removes the token wherever else the text may repeat
        // it.
        raw = Hide(raw, token);
        // The token is passed directly because no session exists for it yet. If this request
        // fails, any earlier session stays as it was.
        var me = await GetAsync(token!, new Uri(graphBase, "me?fields=id"), cancel).ConfigureAwait(false);
        var userId = JsonAnswer.Text(me.Root, "id");
        if (me.Error is not null || me.Failure is not null || !IsPlainText(userId, 128))
        {
            var why = me.Error?.Describe() ?? me.Failure ?? "the answer holds no id";
            return Failed(Hide($"Facebook login failed: the user id could not be read: {why}", token), raw);
        }

        var lifetime = PositiveSeconds(answer, "expires_in") is { } seconds ? Min(seconds, LongestTokenLifetime) : (TimeSpan?)null;
        // Replaces any earlier session in one write, so readers see the old or the new one whole.
        // With expires_in 3600 it lapses an hour from now; missing or zero means no expiry.
        Volatile.Write(ref session, new Session(token!, userId!, lifetime is { } span ? time.GetUtcNow() + span : null));
        log.Info($"Facebook login went through for user {userId}");
        return new LoginResult(null, false, raw);
    }

    /// <summary>
    /// Logs and returns the same redacted text. Only the client token is known here, so callers
    /// must hide a user token before calling.
    /// </summary>
    private LoginResult Failed(string error, string raw)
    {
        var text = Hide(error);
        log.Error(text);
        return LoginResult.Failure(text, Hide(raw));
    }

    private Task<FacebookAnswer> PostAsync(string path, KeyValuePair<string, string>[] form, CancellationToken cancel)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(graphBase, path))
        {
            Content = new FormUrlEncodedContent(form),
        };
        return SendAsync(request, cancel);
    }

    private Task<FacebookAnswer> GetAsync(string token, Uri address, CancellationToken cancel)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Authorization = new("Bearer", token);
        return SendAsync(request, cancel);
    }

    private async Task<FacebookAnswer> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        using (request)
        {
            var (answer, failure) = await ServiceHttp.ExchangeAsync(http, request, settings.RequestTimeout, ServiceHttp.MaxAnswerBytes, cancel).ConfigureAwait(false);
            // Relies on the exchange supplying a failure text whenever it gives no answer.
            return answer is null ? FacebookAnswer.Failed(failure!) : FacebookAnswer.Read(answer);
        }
    }

    /// <summary>Leaves the client token, and the given user token, out of a text.</summary>
    private string Hide(string text, string? token = null) => Redaction.Redact(text, token, settings.FacebookClientToken);

    /// <summary>Builds the address of a Graph path below the configured version, refusing anything that leaves it.</summary>
    private bool TryGraphAddress(string? query, out Uri address)
    {
        // The out value must be set on every path; callers use it only when the method returns
        // true.
        address = graphBase;
        if (string.IsNullOrEmpty(query))
        {
            return false;
        }

        // One leading slash is dropped, so "/me/friends" and "me/friends" are the same. "//host"
        // still starts with a slash afterwards and is refused below.
        var relative = query.StartsWith('/') ? query[1..] : query;
        // A colon could start an absolute address and ".." could climb above the version. The test
        // covers the query string too, so parameter values containing these must be
        // percent-encoded.
        if (relative.Length == 0 || relative.Length > 2048 || relative[0] == '/' || relative.Contains("..", StringComparison.Ordinal)
            || relative.Contains(':', StringComparison.Ordinal) || relative.Any(c => c == '\\' || c == '#' || char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return false;
        }

        // Checks the address as finally resolved, so anything the character tests did not foresee
        // must still lie below the version.
        if (!Uri.TryCreate(graphBase, relative, out var combined)
            || !combined.AbsoluteUri.StartsWith(graphBase.AbsoluteUri, StringComparison.Ordinal))
        {
            return false;
        }

        address = combined;
        return true;
    }

    /// <summary>
    /// Missing, zero and negative values all give null, which leaves the fallback to the caller.
    /// </summary>
    private static TimeSpan? PositiveSeconds(JsonElement obj, string name) =>
        JsonAnswer.Seconds(obj, name) is { } seconds && seconds > 0
            ? TimeSpan.FromSeconds(Math.Min(seconds, LongestTokenLifetime.TotalSeconds))
            : null;

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>
    /// Null and empty text fail too. Control characters are refused because these values go into a
    /// request header, a form, the prompt or a log line.
    /// </summary>
    private static bool IsPlainText(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text) && text.Length <= maxLength && !text.Any(char.IsControl);

    /// <summary>A finished login: the token and whose it is. Lives in memory only.</summary>
    private sealed class Session(string accessToken, string userId, DateTimeOffset? expiresAt)
    {
        public string AccessToken { get; } = accessToken;

        public string UserId { get; } = userId;

        public DateTimeOffset? ExpiresAt { get; } = expiresAt;

        /// <summary>
        /// Names only the user, so writing a session into a log line does not reveal its token.
        /// </summary>
        public override string ToString() => $"session of user {UserId}";
    }

    /// <summary>A Facebook error object: what it says and its codes.</summary>
    private sealed record FacebookError(string? Message, long? Code, long? Subcode)
    {
        /// <summary>
        /// Message "Bad request" with code 100 and subcode 33 gives "Bad request (code 100, subcode
        /// 33)". A subcode without a code is not shown.
        /// </summary>
        public string Describe()
        {
            var text = new StringBuilder(string.IsNullOrWhiteSpace(Message) ? "Facebook reported an error" : Message.Trim());
            if (Code is { } code)
            {
                text.Append(" (code ").Append(code);
                if (Subcode is { } subcode)
                {
                    text.Append(", subcode ").Append(subcode);
                }

                text.Append(')');
            }

            return text.ToString();
        }
    }

    /// <summary>One answer of Facebook: a JSON object, a Facebook error object, or a failure text.</summary>
    private sealed record FacebookAnswer(JsonElement Root, FacebookError? Error, string? Failure, string RawText)
    {
        /// <summary>
        /// Root is an undefined JsonElement here and RawText is empty, so test Failure before
        /// relying on either.
        /// </summary>
        public static FacebookAnswer Failed(string failure) => new(default, null, failure, string.Empty);

        public static FacebookAnswer Read(HttpAnswer answer)
        {
            if (!JsonAnswer.TryParseObject(answer.Body, out var root))
            {
                // Text that is not JSON is left out of the result: nothing in it can be told apart from a token.
                return Failed(answer.IsSuccess ? "Facebook answered with malformed JSON" : answer.StatusText);
            }

            var raw = root.GetRawText();
            // Looked at before the HTTP status, so an error object counts even in a successful
            // answer. An "error" that is not an object is ignored and the status decides.
            if (root.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.Object)
            {
                return new(root, new FacebookError(JsonAnswer.Text(error, "message"), JsonAnswer.Integer(error, "code"), JsonAnswer.Integer(error, "error_subcode")), null, raw);
            }

            return answer.IsSuccess ? new(root, null, null, raw) : new(root, null, answer.StatusText, raw);
        }
    }
}
