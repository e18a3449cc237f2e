namespace Ludo.Platform.Services.SocialLogin;

/// <summary>
/// The social login and its Graph API, as the main menu uses them.
/// Things to know:
/// <list type="bullet">
/// <item>Await the tasks on the engine thread: they resume there. Callbacks and events given to this
/// interface are posted to the synchronisation context that was current when the call was made (the
/// engine's, in the game), or run at once when there was none.</item>
/// <item>Failures are results with an error text, never exceptions.</item>
/// <item>The access token never leaves the implementation: it is not logged, shown, stored on disk, or
/// part of any result text. What the game gets is the logged-in state and the user id.</item>
/// </list>
/// </summary>
public interface ISocialLogin
{
    /// <summary>False when the build has no app id or client token: every login then fails with a text saying so.</summary>
    bool IsConfigured { get; }

    /// <summary>True once <see cref="Init"/> has been called.</summary>
    bool IsInitialized { get; }

    /// <summary>True while an access token from a finished login is held and has not expired.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The user id of the logged-in access token; null while not logged in.</summary>
    string? UserId { get; }

    /// <summary>
    /// Raised once a login has a code for the player: the menu shows the code and the address where it
    /// is entered (and may offer to open the address). Raised on the context of the login call.
    /// </summary>
    event Action<DeviceLoginPrompt>? LoginPromptReady;

    /// <summary>
    /// Prepares the login. <paramref name="onInitComplete"/> runs when that is done;
    /// <paramref name="onHideGame"/> is the hook for the login's own screens hiding (false) or showing
    /// (true) the game.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    /// <summary>
    /// Logs the player in with the given read permissions ("public_profile", "email"). Finishes when
    /// the player has confirmed, declined, cancelled (<see cref="CancelLogIn"/>), the code has expired,
    /// or an error ended it. One login at a time: a second call while one is under way fails at once.
    /// </summary>
    Task<LoginResult> LogInWithReadPermissionsAsync(IEnumerable<string> permissions, CancellationToken cancel = default);

    /// <summary>Ends the login under way, if any, as a cancelled login.</summary>
    void CancelLogIn();

    /// <summary>Forgets the access token.</summary>
    void LogOut();

    /// <summary>
    /// A Graph API GET of <paramref name="query"/> (such as "/me?fields=first_name,picture") with the
    /// logged-in user's token. Fails at once, with no request, while not logged in.
    /// </summary>
    Task<GraphResult> GraphGetAsync(string query, CancellationToken cancel = default);
}
