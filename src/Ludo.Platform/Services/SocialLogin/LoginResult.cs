namespace Ludo.Platform.Services.SocialLogin;

/// <summary>
/// How a login ended. <see cref="Error"/> is null when the login went through or was cancelled;
/// <see cref="Cancelled"/> is true when the player declined or cancelled it or the code expired.
/// <see cref="RawResult"/> is the service's final answer as JSON text with the access token left out.
/// </summary>
public sealed record LoginResult(string? Error, bool Cancelled, string RawResult)
{
    public bool Succeeded => Error is null && !Cancelled;

    public static LoginResult Failure(string error, string rawResult = "") => new(error, false, rawResult);

    public static LoginResult Cancel(string rawResult = "") => new(null, true, rawResult);
}
