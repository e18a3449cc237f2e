using System.Collections.Concurrent;
using System.Text.Json;
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using Ludo.Platform.Services;
using Ludo.Platform.Services.SocialLogin;
using Ludo.Platform.Storage;
using Ludo.Platform.Tests.Services;
using SkiaSharp;

namespace Ludo.Game.Tests.Frontend;

/// <summary>
/// The whole game on a headless host with its menu loaded, a settings file in a temporary folder,
/// and every outside service pointed at one fake server on 127.0.0.1: the internet check, the
/// device login with its Graph API, the picture and the document store. What the server answers is
/// set through the properties before the answer is asked for.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const string AccessToken = "EAAGuserTOKENsecret123";
    public const string ClientToken = "clienttoken0secret";
    public const string UserCode = "AB12CD";
    public const string Documents = "/v1/projects/demo-ludo/databases/(default)/documents/";

    /// <summary>How long any wait for the loopback server may take before the test fails.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    public static readonly FakeReply Pending = LoginError(31, 1349174, "User has not yet authorized your application");
    public static readonly FakeReply Declined = LoginError(31, 1349173, "The user declined");

    private readonly string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ludo-menu-" + Guid.NewGuid().ToString("N"));
    private volatile bool confirmed;

    public MenuFixture(string? settingsJson = null, bool loginConfigured = true, Uri? internetCheckUrl = null, int checkStatus = 200)
    {
        CheckStatus = checkStatus;
        System.IO.Directory.CreateDirectory(folder);
        SettingsPath = System.IO.Path.Combine(folder, "settings.json");
        if (settingsJson is not null)
        {
            System.IO.File.WriteAllText(SettingsPath, settingsJson);
        }

        Server = FakeServer.Start(Answer);
        Host = new HeadlessHost(settingsPath: SettingsPath) { TaskPatience = Bound };
        var settings = ServiceSettings.Defaults with
        {
            InternetCheckUrl = internetCheckUrl ?? new Uri(Server.BaseUri, "check"),
            InternetCheckTimeout = TimeSpan.FromSeconds(30),
            RequestTimeout = TimeSpan.FromSeconds(30),
            GraphUrl = Server.BaseUri,
            FacebookAppId = loginConfigured ? "4242" : string.Empty,
            FacebookClientToken = loginConfigured ? ClientToken : string.Empty,
            FirestoreUrl = Server.BaseUri,
            FirestoreProject = "demo-ludo",
        };
        Services = new OutsideServices(settings, Host.Engine.Log);
        LudoGame.Register(Host.Engine, services: Services);
        Host.Engine.Services.Set<IBrowserLauncher>(Browser);
        Load();
    }

    public HeadlessHost Host { get; }

    public FakeServer Server { get; }

    public OutsideServices Services { get; }

    public RecordingBrowser Browser { get; } = new();

    public string SettingsPath { get; }

    public UIGameManager Menu => UIGameManager.uig ?? throw new InvalidOperationException("no menu is loaded");

    public IReadOnlyList<string> Log => Host.LogSink.Lines;

    /// <summary>What the internet check's address answers (asked as soon as the menu starts).</summary>
    public int CheckStatus { get; }

    /// <summary>The answer to the request for a login code.</summary>
    public FakeReply LoginStart { get; set; } = FakeReply.Json(
        $$"""{"code":"DEVICECODE9","user_code":"{{UserCode}}","verification_uri":"https://www.facebook.com/device","expires_in":420,"interval":0.02}""");

    /// <summary>Answers to the polls, in turn; once they are used up a poll is pending until <see cref="Confirm"/>.</summary>
    public ConcurrentQueue<FakeReply> Polls { get; } = new();

    /// <summary>The Graph API's answer about the player; <see cref="ProfileJson"/> builds the usual one.</summary>
    public string Profile { get; set; } = ProfileJson("Ada");

    /// <summary>What the picture's address answers.</summary>
    public FakeReply Picture { get; set; } = new(200, ContentType: "image/png", Bytes: Png(8, 6));

    /// <summary>When set, the fake store answers reads with a server error.</summary>
    public bool ReadsFail { get; set; }

    /// <summary>When set, the fake store answers writes with a server error.</summary>
    public bool WritesFail { get; set; }

    /// <summary>The users documents the fake store holds, by id.</summary>
    public ConcurrentDictionary<string, string> StoredDocuments { get; } = new();

    public Uri PictureUri => new(Server.BaseUri, "pictures/ada.png");

    public static string ProfileJson(string? firstName, string? pictureUrl = "PICTURE") =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["id"] = "1001",
            ["first_name"] = firstName,
            ["picture"] = new { data = new { height = 50, is_silhouette = false, url = pictureUrl, width = 50 } },
        }.Where(p => p.Value is not null).ToDictionary());

    public static FakeReply LoginError(int code, long subcode, string message) =>
        FakeReply.Json($$$"""{"error":{"message":"{{{message}}}","type":"OAuthException","code":{{{code}}},"error_subcode":{{{subcode}}}}}""", 400);

    public static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(0x30, 0x90, 0xE0));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Loads the menu and lets it reach its first frame (the canvas is then placed for taps).</summary>
    public void Load()
    {
        Host.Load(LudoGame.MenuScene);
        Host.Render();
    }

    /// <summary>Runs the game until the menu's internet check has answered.</summary>
    public void WaitForInternetCheck() =>
        Assert.True(Host.RunUntil(() => Server.Requests.Any(r => r.PathPart == "/check") && Menu.ActiveRoutineCount == 0, 30), "the internet check did not answer");

    /// <summary>Runs the game (waiting in real time for the loopback server) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what) => Assert.True(Host.RunUntil(condition, 30), what);

    /// <summary>
    /// Runs frames until the condition holds, for work the menu does not wait on in a routine (the
    /// cloud upload): each frame runs what has come back from the server.
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var deadline = DateTimeOffset.UtcNow + Bound;
        while (!condition())
        {
            Assert.True(DateTimeOffset.UtcNow < deadline, what);
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The player confirms the login in the browser: the next poll grants it.</summary>
    public void Confirm() => confirmed = true;

    public Button Button(string name) =>
        Host.Scene.FindAll<Button>(includeInactive: true).Single(b => b.Object.Name == name);

    public void Press(string name) => Host.Click(Button(name));

    /// <summary>Presses the login button and waits until the code is on screen.</summary>
    public void StartLoginAndWaitForCode()
    {
        Press("FacebokkLogin");
        RunUntil(() => Menu.loginCode!.Text == UserCode && Menu.loginCodeGroup!.ActiveInHierarchy, "the login code was not shown");
    }

    /// <summary>Logs in all the way: code, confirmation, profile answered.</summary>
    public void LogIn()
    {
        StartLoginAndWaitForCode();
        Confirm();
        RunUntil(() => !Menu.LoginUnderWay, "the login did not end");
    }

    /// <summary>The stored settings as a new run of the game would read them from the file.</summary>
    public SettingsStore StoredSettings() => new(SettingsPath, Ludo.Platform.Logging.Log.Silent);

    public IReadOnlyList<FakeRequest> RequestsTo(string path) => [.. Server.Requests.Where(r => r.PathPart == path)];

    public void Dispose()
    {
        Services.Dispose();
        Server.Dispose();
        System.IO.Directory.Delete(folder, recursive: true);
    }

    private FakeReply Answer(FakeRequest request)
    {
        switch (request.PathPart)
        {
            case "/check":
                return new FakeReply(CheckStatus, "ok", "text/plain");
            case "/v25.0/device/login" when request.Method == "POST":
                return LoginStart;
            case "/v25.0/device/login_status" when request.Method == "POST":
                if (Polls.TryDequeue(out var scripted))
                {
                    return scripted;
                }

                return confirmed ? FakeReply.Json($$"""{"access_token":"{{AccessToken}}","expires_in":5183944}""") : Pending;
            case "/v25.0/me" when request.Method == "GET":
                if (request.Header("Authorization") != "Bearer " + AccessToken)
                {
                    return LoginError(190, 460, "Error validating access token");
                }

                return request.Parameter("fields") == "id"
                    ? FakeReply.Json("""{"id":"1001"}""")
                    : FakeReply.Json(Profile.Replace("PICTURE", PictureUri.AbsoluteUri, StringComparison.Ordinal));
            case "/pictures/ada.png":
                return Picture;
            default:
                return AnswerStore(request);
        }
    }

    /// <summary>Answers as the document store does: a document or a 404 on GET, a create on POST.</summary>
    private FakeReply AnswerStore(FakeRequest request)
    {
        if (request.Method == "GET" ? ReadsFail : WritesFail)
        {
            return FakeReply.Json("""{"error":{"code":500,"message":"backend unavailable"}}""", 500);
        }

        var users = Documents + "users";
        if (request.Method == "GET" && request.PathPart.StartsWith(users + "/", StringComparison.Ordinal))
        {
            var id = request.Segments[^1];
            return StoredDocuments.TryGetValue(id, out var body)
                ? FakeReply.Json(body)
                : FakeReply.Json("""{"error":{"code":404,"message":"Document not found","status":"NOT_FOUND"}}""", 404);
        }

        if (request.Method == "POST" && request.PathPart == users && request.Parameter("documentId") is { } newId)
        {
            StoredDocuments[newId] = request.Body;
            return FakeReply.Json(request.Body);
        }

        return FakeReply.Json("""{"error":{"code":404,"message":"unknown path"}}""", 404);
    }
}

/// <summary>A browser that only notes what it was asked to open: no browser is started in a test.</summary>
internal sealed class RecordingBrowser : IBrowserLauncher
{
    private readonly List<Uri> opened = [];

    public IReadOnlyList<Uri> Opened => opened;

    public void Open(Uri address) => opened.Add(address);
}
