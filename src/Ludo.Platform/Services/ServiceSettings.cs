using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Services;

/// <summary>
/// The build settings of the outside services: addresses, identifiers and time-outs. Immutable; the
/// defaults are those of a release build, and <see cref="FromEnvironment(Func{string, string?}, Log?)"/>
/// lets environment variables override each of them (tests point them at fake servers on 127.0.0.1).
/// Things to know:
/// <list type="bullet">
/// <item>The Facebook client token is a key: it has no built-in value and <see cref="ToString"/> never
/// shows it. With no app id or client token the login reports that it is not configured.</item>
/// <item>A variable with a value that does not fit (not an http/https address, not a number, ...) is
/// logged and ignored: the default stays.</item>
/// <item><c>FIRESTORE_EMULATOR_HOST</c> (host:port), when set, wins over <c>LUDO_FIRESTORE_URL</c>,
/// as it does for every Firestore client.</item>
/// </list>
/// </summary>
public sealed partial record ServiceSettings
{
    public const string InternetCheckUrlVariable = "LUDO_INTERNET_CHECK_URL";
    public const string InternetCheckTimeoutVariable = "LUDO_INTERNET_CHECK_TIMEOUT";
    public const string RequestTimeoutVariable = "LUDO_HTTP_TIMEOUT";
    public const string GraphUrlVariable = "LUDO_GRAPH_URL";
    public const string GraphVersionVariable = "LUDO_GRAPH_VERSION";
    public const string FacebookAppIdVariable = "LUDO_FACEBOOK_APP_ID";
    public const string FacebookClientTokenVariable = "LUDO_FACEBOOK_CLIENT_TOKEN";
    public const string FirestoreUrlVariable = "LUDO_FIRESTORE_URL";
    public const string FirestoreProjectVariable = "LUDO_FIRESTORE_PROJECT";
    public const string FirestoreEmulatorHostVariable = "FIRESTORE_EMULATOR_HOST";
    public const string BannerAdUnitVariable = "LUDO_AD_BANNER";
    public const string InterstitialAdUnitVariable = "LUDO_AD_INTERSTITIAL";
    public const string RewardedAdUnitVariable = "LUDO_AD_REWARDED";

    private static readonly TimeSpan LongestTimeout = TimeSpan.FromMinutes(10);

    /// <summary>The settings of a release build, with no variable applied.</summary>
    public static ServiceSettings Defaults { get; } = new();

    /// <summary>The address that the menu's internet check fetches; only an answer of 200 counts as reachable.</summary>
    public Uri InternetCheckUrl { get; init; } = new("https://www.google.com/");

    /// <summary>How long the internet check waits for an answer before it counts as not reachable.</summary>
    public TimeSpan InternetCheckTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long every other request (login, Graph, picture, documents) waits for its answer.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The Graph API's base address; requests go to <c>{GraphUrl}/{GraphVersion}/...</c>.</summary>
    public Uri GraphUrl { get; init; } = new("https://graph.facebook.com/");

    public string GraphVersion { get; init; } = "v25.0";

    /// <summary>The Facebook application's id (digits); empty means the login is not configured.</summary>
    public string FacebookAppId { get; init; } = string.Empty;

    /// <summary>The Facebook application's client token, a key: never logged or shown. Empty means not configured.</summary>
    public string FacebookClientToken { get; init; } = string.Empty;

    /// <summary>The Cloud Firestore base address (the emulator's when <c>FIRESTORE_EMULATOR_HOST</c> is set).</summary>
    public Uri FirestoreUrl { get; init; } = new("https://firestore.googleapis.com/");

    /// <summary>The Cloud Firestore project id; empty means the document store is not configured.</summary>
    public string FirestoreProject { get; init; } = string.Empty;

    public string BannerAdUnit { get; init; } = "house-banner";

    public string InterstitialAdUnit { get; init; } = "house-interstitial";

    public string RewardedAdUnit { get; init; } = "house-rewarded";

    /// <summary>True when both the app id and the client token are set, so the device login can run.</summary>
    public bool IsFacebookConfigured => FacebookAppId.Length > 0 && FacebookClientToken.Length > 0;

    /// <summary>True when a Firestore project is set.</summary>
    public bool IsFirestoreConfigured => FirestoreProject.Length > 0;

    /// <summary>The settings with every variable of this process's environment applied.</summary>
    public static ServiceSettings FromProcessEnvironment(Log? log = null) =>
        FromEnvironment(Environment.GetEnvironmentVariable, log);

    /// <summary>The settings with the variables in <paramref name="variables"/> applied (keys and values are strings).</summary>
    public static ServiceSettings FromEnvironment(IDictionary variables, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(variables);
        return FromEnvironment(name => variables.Contains(name) ? variables[name] as string : null, log);
    }

    /// <summary>
    /// The defaults with each variable that <paramref name="read"/> returns applied. Empty values count
    /// as unset; values that do not fit are logged to <paramref name="log"/> and ignored.
    /// </summary>
    public static ServiceSettings FromEnvironment(Func<string, string?> read, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(read);
        var env = new Reader(read, log ?? Log.Silent);
        var defaults = Defaults;
        var settings = defaults with
        {
            InternetCheckUrl = env.Address(InternetCheckUrlVariable, isBase: false) ?? defaults.InternetCheckUrl,
            InternetCheckTimeout = env.Seconds(InternetCheckTimeoutVariable) ?? defaults.InternetCheckTimeout,
            RequestTimeout = env.Seconds(RequestTimeoutVariable) ?? defaults.RequestTimeout,
            GraphUrl = env.Address(GraphUrlVariable) ?? defaults.GraphUrl,
            GraphVersion = env.Matching(GraphVersionVariable, GraphVersionPattern(), "a version such as v25.0") ?? defaults.GraphVersion,
            FacebookAppId = env.Matching(FacebookAppIdVariable, AppIdPattern(), "digits only") ?? defaults.FacebookAppId,
            FacebookClientToken = env.Matching(FacebookClientTokenVariable, ClientTokenPattern(), "letters and digits only", secret: true) ?? defaults.FacebookClientToken,
            FirestoreUrl = env.Address(FirestoreUrlVariable) ?? defaults.FirestoreUrl,
            FirestoreProject = env.Matching(FirestoreProjectVariable, ProjectPattern(), "lower-case letters, digits and hyphens") ?? defaults.FirestoreProject,
            BannerAdUnit = env.AdUnit(BannerAdUnitVariable) ?? defaults.BannerAdUnit,
            InterstitialAdUnit = env.AdUnit(InterstitialAdUnitVariable) ?? defaults.InterstitialAdUnit,
            RewardedAdUnit = env.AdUnit(RewardedAdUnitVariable) ?? defaults.RewardedAdUnit,
        };

        return env.EmulatorHost() is { } emulator ? settings with { FirestoreUrl = emulator } : settings;
    }

    /// <summary>Shows every setting but the client token, which appears only as set or empty.</summary>
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture, $"InternetCheckUrl = {InternetCheckUrl}, InternetCheckTimeout = {InternetCheckTimeout}, ");
        builder.Append(CultureInfo.InvariantCulture, $"RequestTimeout = {RequestTimeout}, GraphUrl = {GraphUrl}, GraphVersion = {GraphVersion}, ");
        builder.Append(CultureInfo.InvariantCulture, $"FacebookAppId = {FacebookAppId}, FacebookClientToken = {(FacebookClientToken.Length > 0 ? "(set)" : "(empty)")}, ");
        builder.Append(CultureInfo.InvariantCulture, $"FirestoreUrl = {FirestoreUrl}, FirestoreProject = {FirestoreProject}, ");
        builder.Append(CultureInfo.InvariantCulture, $"BannerAdUnit = {BannerAdUnit}, InterstitialAdUnit = {InterstitialAdUnit}, RewardedAdUnit = {RewardedAdUnit}");
        return true;
    }

    /// <summary>Gives base addresses a closing slash, so that relative paths are added below them.</summary>
    internal static Uri AsBase(Uri address) =>
        address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");

    [GeneratedRegex(@"^v[0-9]{1,3}\.[0-9]{1,3}$")]
    private static partial Regex GraphVersionPattern();

    [GeneratedRegex("^[0-9]{1,32}$")]
    private static partial Regex AppIdPattern();

    [GeneratedRegex("^[A-Za-z0-9]{1,256}$")]
    private static partial Regex ClientTokenPattern();

    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,62}$")]
    private static partial Regex ProjectPattern();

    private sealed class Reader(Func<string, string?> read, Log log)
    {
        private string? Value(string name)
        {
            var value = read(name)?.Trim();
            return string.IsNullOrEmpty(value) ? null : value;
        }

        /// <summary>An http or https address; a base address gets a closing slash so that paths go below it.</summary>
        public Uri? Address(string name, bool isBase = true)
        {
            if (Value(name) is not { } value)
            {
                return null;
            }

            if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                return isBase ? AsBase(uri) : uri;
            }

            log.Error($"ignoring {name}=\"{value}\": not an http or https address");
            return null;
        }

        public TimeSpan? Seconds(string name)
        {
            if (Value(name) is not { } value)
            {
                return null;
            }

            if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                && seconds > 0 && seconds <= LongestTimeout.TotalSeconds)
            {
                return TimeSpan.FromSeconds(seconds);
            }

            log.Error($"ignoring {name}=\"{value}\": not a number of seconds between 0 and {LongestTimeout.TotalSeconds}");
            return null;
        }

        public string? Matching(string name, Regex pattern, string expected, bool secret = false)
        {
            if (Value(name) is not { } value)
            {
                return null;
            }

            if (pattern.IsMatch(value))
            {
                return value;
            }

            // A key that does not fit is still a key: its value stays out of the log.
            log.Error(secret ? $"ignoring {name}: expected {expected}" : $"ignoring {name}=\"{value}\": expected {expected}");
            return null;
        }

        public string? AdUnit(string name)
        {
            if (Value(name) is not { } value)
            {
                return null;
            }

            if (value.Length <= 200 && !value.Any(char.IsControl))
            {
                return value;
            }

            log.Error($"ignoring {name}: an advertisement unit is at most 200 printable characters");
            return null;
        }

        /// <summary>host:port of a local emulator, spoken to over plain http.</summary>
        public Uri? EmulatorHost()
        {
            if (Value(FirestoreEmulatorHostVariable) is not { } value)
            {
                return null;
            }

            if (!value.Contains('/') && !value.Contains('@')
                && Uri.TryCreate("http://" + value, UriKind.Absolute, out var uri)
                && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0
                && value.EndsWith(":" + uri.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
            {
                return uri;
            }

            log.Error($"ignoring {FirestoreEmulatorHostVariable}=\"{value}\": expected host:port");
            return null;
        }
    }
}
