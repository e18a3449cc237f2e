namespace Ludo.Platform.Services.SocialLogin;

/// <summary>
/// Opens a web page in the player's own browser (the menu offers it for the login page). Opening
/// pages is the desktop host's job; a host without a browser registers none. Only http and https
/// addresses may be opened (<see cref="CanOpen"/>): an address from the network must never start a
/// program or open a file.
/// </summary>
public interface IBrowserLauncher
{
    /// <summary>Opens <paramref name="address"/>; refuses (with a log line) anything <see cref="CanOpen"/> refuses.</summary>
    void Open(Uri address);

    /// <summary>True for absolute http and https addresses, the only ones a browser is asked to open.</summary>
    static bool CanOpen(Uri? address) =>
        address is { IsAbsoluteUri: true } && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp);
}
