namespace Ludo.Platform.Services.Connectivity;

/// <summary>
/// Tells whether the internet can be reached, by one HTTP GET to a fixed public address. The menu
/// runs it once each time it opens. Await it on the engine thread: the answer resumes there.
/// </summary>
public interface IInternetCheck
{
    /// <summary>
    /// True exactly when the address answered with status 200 within the time-out; any other status,
    /// a network error or no answer in time is false (and logged). Never throws for a failed check;
    /// throws <see cref="OperationCanceledException"/> only when <paramref name="cancel"/> is cancelled.
    /// </summary>
    Task<bool> IsReachableAsync(CancellationToken cancel = default);
}
