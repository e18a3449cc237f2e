namespace Ludo.Platform.Services.SocialLogin;

/// <summary>
/// Callback forms of the social login's tasks, for menu code written as callbacks: the callback runs
/// on the context that made the call (the engine thread in the game), like an awaited continuation.
/// The returned task finishes after the callback and may be ignored.
/// </summary>
public static class SocialLoginCallbacks
{
    public static async Task LogInWithReadPermissions(this ISocialLogin login, IEnumerable<string> permissions, Action<LoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(login);
        ArgumentNullException.ThrowIfNull(callback);
        callback(await login.LogInWithReadPermissionsAsync(permissions));
    }

    public static async Task GraphGet(this ISocialLogin login, string query, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(login);
        ArgumentNullException.ThrowIfNull(callback);
        callback(await login.GraphGetAsync(query));
    }
}
