using Ludo.Platform.Logging;
using Ludo.Platform.Services.Connectivity;
using Ludo.Platform.Services.DocumentStore;
using Ludo.Platform.Services.Http;
using Ludo.Platform.Services.PictureDownload;
using Ludo.Platform.Services.SocialLogin;

namespace Ludo.Platform.Services;

/// <summary>
/// The real outside services built from one set of settings and sharing one HttpClient. The host
/// creates this once at start-up and disposes it when the game ends (which cancels a login under way).
/// </summary>
public sealed class OutsideServices : IDisposable
{
    private readonly HttpClient http;
    private readonly bool ownsHttp;
    private readonly FacebookDeviceLogin login;

    /// <param name="settings">Addresses and identifiers, normally <see cref="ServiceSettings.FromProcessEnvironment"/>.</param>
    /// <param name="log">The game's log.</param>
    /// <param name="time">The clock of the login's poll waits and the internet check's time-out; real time when null.</param>
    /// <param name="http">A client to use (and not dispose); one of our own when null.</param>
    public OutsideServices(ServiceSettings settings, Log log, TimeProvider? time = null, HttpClient? http = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        ownsHttp = http is null;
        this.http = http ?? ServiceHttp.CreateClient();
        Settings = settings;
        InternetCheck = new HttpInternetCheck(this.http, settings, log, time);
        Pictures = new HttpPictureDownloader(this.http, settings, log);
        login = new FacebookDeviceLogin(this.http, settings, log, time);
        Documents = new FirestoreDocumentStore(this.http, settings, log);
    }

    public ServiceSettings Settings { get; }

    public IInternetCheck InternetCheck { get; }

    public IPictureDownloader Pictures { get; }

    public ISocialLogin Login => login;

    public IDocumentStore Documents { get; }

    public void Dispose()
    {
        login.Dispose();
        if (ownsHttp)
        {
            http.Dispose();
        }
    }
}
